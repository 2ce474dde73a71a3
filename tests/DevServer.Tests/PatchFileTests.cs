/*
 * Asks a running server for patch files and checks that a file inside the patches directory
 * arrives unchanged, while other targets and other methods are refused. The fixture starts one
 * server for the whole class, and the tests only read from it, so their order does not matter.
 */
using System.Net;

namespace DevServer.Tests;

public sealed class PatchFileTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task PatchFilesAreServedByteForByte()
    {
        using HttpResponseMessage response = await server.Client.GetAsync(new Uri(server.Address, "/patches/patch-1.1.62/ui.bundle.patch"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The 70,000 bytes follow a changing pattern, so a reply that is cut short or out of order
        // does not match.
        Assert.Equal(server.PatchBytes.Length, response.Content.Headers.ContentLength);
        Assert.Equal(server.PatchBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    // climbing out, plain and encoded ("%2e" is '.', "%2f" '/', "%5c" '\')
    [InlineData("/patches/../secret.txt")]
    [InlineData("/patches/patch-1.1.62/../../secret.txt")]
    [InlineData("/patches/%2e%2e/secret.txt")]
    [InlineData("/patches/%2E%2E/%2e%2e/secret.txt")]
    [InlineData("/patches/patch-1.1.62/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/patches/..%5csecret.txt")]
    [InlineData("/patches/patch-1.1.62/..%5c..%5csecret.txt")]
    // absolute paths and drives
    [InlineData("/patches//etc/passwd")]
    [InlineData("/patches/%2fetc%2fpasswd")]
    [InlineData("/patches/C:%5cWindows%5cwin.ini")]
    [InlineData("/patches/" + "%2ftmp")]
    // links that lead out of the directory, to a file and through a directory
    [InlineData("/patches/patch-1.1.62/link.txt")]
    [InlineData("/patches/outside/secret.txt")]
    // names some file systems would trim into something else, directories, missing files
    [InlineData("/patches/patch-1.1.62/bundleInfo.txt.")]
    [InlineData("/patches/patch-1.1.62/...")]
    [InlineData("/patches/patch-1.1.62")]
    [InlineData("/patches/patch-1.1.62/")]
    [InlineData("/patches/")]
    [InlineData("/patches/patch-1.1.62/missing.patch")]
    [InlineData("/secret.txt")]
    public async Task AnythingButAFileInsideTheDirectoryIsNotFound(string target)
    {
        // RawStatusAsync sends the target unaltered and also fails if the secret text appears in
        // the reply. Missing files, directories and paths leading outside share one status, so the
        // answer does not tell them apart.
        Assert.Equal(404, await server.RawStatusAsync("GET", target));
    }

    [Fact]
    public async Task OnlyGetIsServed()
    {
        // The GET shows that the file exists, so the two 405 answers below are due to the method
        // and not to the path.
        Assert.Equal(200, await server.RawStatusAsync("GET", "/patches/patch-1.1.62/bundleInfo.txt"));
        Assert.Equal(405, await server.RawStatusAsync("PUT", "/patches/patch-1.1.62/bundleInfo.txt"));
        Assert.Equal(405, await server.RawStatusAsync("DELETE", "/patches/patch-1.1.62/bundleInfo.txt"));
    }
}
