/*
 * Asks a running server for /GetVersion over HTTP and checks the fields of the answer, its form on
 * the wire and the refusal of queries that break the rules. The tests share one ServerFixture. The
 * table in Cases drives EachRuleGivesItsAnswer, which gets its JSON through AskVersionAsync, while
 * the tests of headers and refusals use the plain client and see the raw response. The expected
 * values mirror the rules the server runs with, so a changed rule needs its row changed too.
 */
using System.Net;
using System.Text.Json;

namespace DevServer.Tests;

public sealed class VersionAnswerTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    // kind: "none", "content:<version>" (the patch directory of that version on this server) or an exact page address.
    public static TheoryData<string, string, string, bool, int, string, bool> Cases => new()
    {
        { "android_test", "1.0.0", "none", false, 0, "", false },
        { "android_test", "0.9.1", "content:1.1.62", true, 0, "", false },
        // A platform rule listed before the general one wins; the same version elsewhere falls through to it.
        { "android_beta", "0.9.0", "content:1.1.62", true, 0, "", true },
        { "android_test", "0.9.0", "content:1.1.62", true, 0, "", false },
        { "android_test", "0.8.0", "https://example.com/get", true, 1, "请更新到新版本", true },
        { "ios_test", "5.0", "http://example.com/ios", true, 1, "", false },
        // Versions are exact strings: 1.0 and 1.0.00 are not 1.0.0, and so get the default.
        { "android_test", "1.0", "content:1.1.061", true, 0, "", false },
        { "android_test", "1.0.00", "content:1.1.061", true, 0, "", false },
        { "android_other", "7.7.7", "content:1.1.061", true, 0, "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task EachRuleGivesItsAnswer(string platform, string clientVersion, string kind, bool result, int upType, string notice, bool forceUp)
    {
        // The values go into the query unescaped, which works because the rows hold only letters,
        // digits, underscores and dots. A row with a space or "&" would have to be escaped first.
        JsonElement answer = await server.AskVersionAsync($"Platform={platform}&ClientVersion={clientVersion}");

        // Compares the names as a sequence, so an extra, missing or reordered field fails here
        // before a value is looked at.
        Assert.Equal(["VersionResult", "Result", "UpType", "Notice", "ForceUp"], answer.EnumerateObject().Select(p => p.Name));
        string expectedAddress = kind switch
        {
            "none" => "",
            _ when kind.StartsWith("content:") => $"{server.Address.GetLeftPart(UriPartial.Authority)}/patches/patch-{kind["content:".Length..]}",
            _ => kind,
        };
        Assert.Equal(expectedAddress, answer.GetProperty("VersionResult").GetString());
        Assert.Equal(result, answer.GetProperty("Result").GetBoolean());
        Assert.Equal(upType, answer.GetProperty("UpType").GetInt32());
        Assert.Equal(notice, answer.GetProperty("Notice").GetString());
        Assert.Equal(forceUp, answer.GetProperty("ForceUp").GetBoolean());
    }

    [Fact]
    public async Task ContentAnswerLeadsToAServedManifestOfItsVersion()
    {
        JsonElement answer = await server.AskVersionAsync("Platform=android_test&ClientVersion=0.9.1");
        string directory = answer.GetProperty("VersionResult").GetString()!;

        // The game takes the text after the first "/patch-" as the version the directory leads to.
        Assert.Equal("1.1.62", directory[(directory.IndexOf("/patch-", StringComparison.Ordinal) + "/patch-".Length)..]);
        // GetStringAsync throws on an error status, so a directory that is not served fails here,
        // before the version is compared.
        string manifest = await server.Client.GetStringAsync(directory + "/bundleInfo.txt");
        Assert.Contains("<Version>1.1.62</Version>", manifest);
    }

    [Fact]
    public async Task AnswerIsBase64TextMarkedNotToBeCached()
    {
        using HttpResponseMessage response = await server.Client.GetAsync(new Uri(server.Address, "/GetVersion?Platform=android_test&ClientVersion=1.0.0&t=123"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // A response without a Cache-Control header gives null here, which Assert.True also fails.
        Assert.True(response.Headers.CacheControl?.NoStore);
        string body = await response.Content.ReadAsStringAsync();
        // Decoding is itself a check, since text that is not Base64 throws. NotEmpty then rules
        // out an empty body, which would decode to no bytes.
        Assert.NotEmpty(Convert.FromBase64String(body));
    }

    // Queries the game never sends are refused, so that a broken client is noticed instead of quietly defaulted.
    [Theory]
    [InlineData("")]
    [InlineData("Platform=android_test")]
    [InlineData("ClientVersion=1.0.0")]
    [InlineData("Platform=&ClientVersion=1.0.0")]
    [InlineData("Platform=android_test&ClientVersion=")]
    [InlineData("Platform=android_test&ClientVersion=1.0.0&ClientVersion=0.9.0")]
    [InlineData("Platform=windows_test&ClientVersion=1.0.0")]
    [InlineData("Platform=android&ClientVersion=1.0.0")]
    public async Task MalformedQueryIsABadRequest(string query)
    {
        using HttpResponseMessage response = await server.Client.GetAsync(new Uri(server.Address, "/GetVersion?" + query));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task OnlyGetIsAnswered()
    {
        // The same query is answered with 200 under GET, so only the method can be the cause of
        // the 405.
        Assert.Equal(405, await server.RawStatusAsync("POST", "/GetVersion?Platform=android_test&ClientVersion=1.0.0"));
    }
}
