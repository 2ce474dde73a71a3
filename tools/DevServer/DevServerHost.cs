using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// The running server: "/GetVersion" and the patch directories under "/patches/", on 127.0.0.1 only. Built by
/// <see cref="StartAsync"/>, which reads and checks everything first, so a bad rule stops the start instead of a
/// request. Requests run on the web server's threads and share only immutable state.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    public const string PatchesPath = "/patches";

    private readonly WebApplication m_App;
    private readonly PatchFiles? m_Patches;
    private readonly bool m_Verbose;

    // Set once the port is known and before anyone is told the address.
    private AnswerTable? m_Answers;

    private DevServerHost(WebApplication app, PatchFiles? patches, bool verbose)
    {
        m_App = app;
        m_Patches = patches;
        m_Verbose = verbose;
    }

    /// <summary>Address listened on, such as http://127.0.0.1:5080.</summary>
    public string Address { get; private set; } = "";

    /// <summary>Address written into content answers.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Number of rules read from the configuration.</summary>
    public int RuleCount { get; private set; }

    /// <summary>Checks the options, reads the rules and starts listening. <see cref="ConfigException"/> for bad input.</summary>
    public static async Task<DevServerHost> StartAsync(DevServerOptions options, TextWriter? warnings = null)
    {
        ServerConfig config = options.ConfigPath is null ? ServerConfig.Empty : ServerConfig.Load(options.ConfigPath);
        PatchFiles? patches = null;
        if (options.PatchesDir is not null)
        {
            if (!Directory.Exists(options.PatchesDir)) throw new ConfigException($"--patches '{options.PatchesDir}' is not a directory");
            patches = new PatchFiles(options.PatchesDir);
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        // Only faults of the web server itself are logged, to standard error; requests are not (see --verbose).
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // A failed start (the port is taken) reaches the caller as an exception with its own message.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        builder.Services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);

        WebApplication app = builder.Build();
        var host = new DevServerHost(app, patches, options.Verbose);
        if (options.Verbose) app.Use(LogRequest);
        app.MapGet("/GetVersion", host.AnswerVersion);
        app.MapGet(PatchesPath + "/{**path}", host.ServePatchFile);

        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        host.Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.BaseUrl = options.BaseUrl ?? host.Address;
        host.RuleCount = config.Rules.Count;
        host.m_Answers = new AnswerTable(config, host.BaseUrl + PatchesPath);
        if (warnings is not null) WarnAboutMissingPatches(config, patches, warnings);
        return host;
    }

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => m_App.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }

    private Task AnswerVersion(HttpContext context)
    {
        HttpResponse response = context.Response;
        AnswerTable? answers = m_Answers;
        if (answers is null)
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return Task.CompletedTask;
        }
        byte[] body;
        if (VersionQuery.TryRead(context.Request.Query, out string platform, out string clientVersion, out string problem))
        {
            body = answers.Find(platform, clientVersion);
            response.Headers.CacheControl = "no-store";
        }
        else
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            body = Encoding.UTF8.GetBytes(problem + "\n");
        }
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body).AsTask();
    }

    private Task ServePatchFile(HttpContext context)
    {
        // The path is the decoded one ("%2e" is already "."); every segment is checked as a file name.
        string relative = context.Request.Path.Value is { } p && p.Length > PatchesPath.Length + 1 ? p[(PatchesPath.Length + 1)..] : "";
        string? file = m_Patches?.Resolve(relative);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        long length;
        try
        {
            length = new FileInfo(file).Length;
        }
        catch (IOException)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        context.Response.ContentType = file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? "text/plain; charset=utf-8" : "application/octet-stream";
        context.Response.ContentLength = length;
        return context.Response.SendFileAsync(file, 0, length);
    }

    private static async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        await next(context);
        HttpRequest r = context.Request;
        Console.Out.WriteLine($"{r.Method} {r.Path}{r.QueryString} -> {context.Response.StatusCode}");
    }

    private static void WarnAboutMissingPatches(ServerConfig config, PatchFiles? patches, TextWriter warnings)
    {
        IEnumerable<string> versions = config.Rules.Select(r => r.Answer).Append(config.Default)
            .Where(a => a.Kind == AnswerKind.Content).Select(a => a.ContentVersion).Distinct();
        foreach (string version in versions)
        {
            string manifest = $"patch-{version}/bundleInfo.txt";
            if (patches?.Resolve(manifest) is null)
                warnings.WriteLine($"warning: a rule sends clients to patch-{version}, but {(patches is null ? "no --patches directory is given" : $"{Path.Join(patches.Root, manifest)} does not exist")}");
        }
    }
}
