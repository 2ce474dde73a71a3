using DevServer;

// Local update server for development: the version answer and the patch directories on 127.0.0.1.
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(DevServerOptions.Usage);
    return 0;
}

DevServerHost host;
try
{
    host = await DevServerHost.StartAsync(DevServerOptions.Parse(args), Console.Error);
}
catch (ConfigException e)
{
    Console.Error.WriteLine($"DevServer: {e.Message}");
    Console.Error.WriteLine(DevServerOptions.Usage);
    return 2;
}
catch (IOException e)
{
    // The port is taken, most of the time.
    Console.Error.WriteLine($"DevServer: cannot listen: {e.Message}");
    return 1;
}

await using (host)
{
    // Tests and scripts read this line for the address when the port was picked by the system.
    Console.WriteLine($"DevServer listening on {host.Address} ({host.RuleCount} rules; patch directories under {host.BaseUrl}{DevServerHost.PatchesPath}/)");
    await host.WaitForShutdownAsync();
}
return 0;
