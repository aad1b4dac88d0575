using PayCenterSandboxTool;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

public class SandboxToolTests
{
    [Theory]
    [InlineData("--port x --app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01", "--port")]
    [InlineData("--app-key short --app-secret 0123456789abcdefghijABCDEFGHIJ01", "16 letters")]
    [InlineData("--app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01 --fault sometimes", "sometimes")]
    [InlineData("--wat", "unknown option --wat")]
    public async Task Bad_arguments_are_refused_with_the_reason(string line, string expected)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = await SandboxProgram.Main(line.Split(' ')); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
    }

    // The game runs its sandbox from wherever it was started, often the home folder: the web host must
    // not set a watch on every folder below it.
    [Fact]
    public async Task The_sandbox_ignores_the_working_folder()
    {
        var folder = Directory.CreateTempSubdirectory("quadrelle-cwd-").FullName;
        var before = Environment.CurrentDirectory;
        try
        {
            for (var i = 0; i < 30; i++) Directory.CreateDirectory(Path.Combine(folder, "d" + i, "e"));
            Environment.CurrentDirectory = folder;
            var watches = InotifyWatches();
            await using var sandbox = SandboxPayCenter.StartForGame("AbCdEfGh12345678", "0123456789abcdefghijABCDEFGHIJ01") as SandboxPayCenter;
            Assert.NotNull(sandbox);
            Assert.True(InotifyWatches() - watches < 5, $"{InotifyWatches() - watches} folders watched");
            using var http = new HttpClient();
            var reply = await http.GetAsync(new Uri(sandbox.Origin + SandboxPayCenter.ReturnPath));
            Assert.True(reply.IsSuccessStatusCode);
        }
        finally
        {
            Environment.CurrentDirectory = before;
            Directory.Delete(folder, true);
        }
    }

    private static int InotifyWatches()
    {
        var n = 0;
        foreach (var fd in Directory.EnumerateFiles("/proc/self/fdinfo"))
        {
            try { n += File.ReadLines(fd).Count(l => l.StartsWith("inotify wd:", StringComparison.Ordinal)); }
            catch (IOException) { }
        }
        return n;
    }
}
