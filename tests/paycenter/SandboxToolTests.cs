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
}
