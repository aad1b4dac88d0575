/*
 * Checks the sandbox pay center apart from the game: the command line that starts it and the HTTP
 * server behind it. The argument tests call SandboxProgram.Main or Parse and read the exit code
 * and error text. The server tests start a sandbox of their own and talk to it through HttpClient,
 * signing with PayCenterRequest.Sign where an order has to be accepted. Console.Error and the
 * working folder belong to the whole process, so tests that change them put them back in a finally
 * block. Counting watches needs Linux's /proc.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using PayCenterSandboxTool;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

public class SandboxToolTests
{
    /// <summary>
    /// Each line is split at single spaces, so no argument here can contain one. Faults 99 and 0
    /// need a refusal of their own, because .NET's enum parsing accepts numbers as well as names.
    /// </summary>
    [Theory]
    [InlineData("--port x --app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01", "--port")]
    [InlineData("--app-key short --app-secret 0123456789abcdefghijABCDEFGHIJ01", "16 letters")]
    [InlineData("--app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01 --fault sometimes", "sometimes")]
    [InlineData("--wat", "unknown option --wat")]
    [InlineData("--port 99999 --app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01", "0 to 65535")]
    [InlineData("--port -1 --app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01", "0 to 65535")]
    [InlineData("--app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01 --fault 99", "unknown fault 99")]
    [InlineData("--app-key AbCdEfGh12345678 --app-secret 0123456789abcdefghijABCDEFGHIJ01 --fault 0", "unknown fault 0")]
    public async Task Bad_arguments_are_refused_with_the_reason(string line, string expected)
    {
        // Main reports to Console.Error, so that is pointed at a StringWriter for the length of
        // the call. The former writer comes back even if Main throws or the time runs out.
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        // arguments taken for good would start the sandbox, which runs until stopped
        try { code = await SandboxProgram.Main(line.Split(' ')).WaitAsync(TimeSpan.FromSeconds(20)); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
    }

    /// <summary>
    /// Well-formed values, 16 and 32 letters and digits, so that a refusal in a test comes from
    /// what that test changes.
    /// </summary>
    private const string Key = "AbCdEfGh12345678";
    private const string Secret = "0123456789abcdefghijABCDEFGHIJ01";

    // A port someone else holds: one line saying so and a failing exit, not an unhandled exception.
    [Fact]
    public async Task A_port_in_use_is_refused_with_the_reason()
    {
        // Port 0 lets the system pick a free port, and its number is known only after Start. The
        // listener keeps the port until the test ends, so the sandbox cannot bind it.
        using var holder = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = await SandboxProgram.Main(["--port", port, "--app-key", Key, "--app-secret", Secret]).WaitAsync(TimeSpan.FromSeconds(20)); }
        finally { Console.SetError(before); }
        // Exit code 1 means that the arguments were good but the port could not be had; bad
        // arguments give 2.
        Assert.Equal(1, code);
        Assert.Contains("cannot listen on port " + port, error.ToString());
    }

    public enum SecretFrom { Environment, File, FileWithBom, CommandLine }

    // The secret on the command line is seen by every user in the process list: it still works, with a warning.
    [Theory]
    [InlineData(SecretFrom.Environment, false)]
    [InlineData(SecretFrom.File, false)]
    [InlineData(SecretFrom.FileWithBom, false)]
    [InlineData(SecretFrom.CommandLine, true)]
    public void The_secret_comes_from_the_environment_a_file_or_with_a_warning_the_command_line(SecretFrom from, bool warned)
    {
        var file = Path.GetTempFileName();
        try
        {
            // an editor on Windows may well start the file with a byte-order mark
            File.WriteAllText(file, Secret + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: from == SecretFrom.FileWithBom));
            var args = new List<string> { "--app-key", Key };
            // The file is written in each case but named in the arguments only for the two file
            // cases, so it cannot be the source in the others.
            if (from is SecretFrom.File or SecretFrom.FileWithBom) args.AddRange(["--app-secret-file", file]);
            if (from == SecretFrom.CommandLine) args.AddRange(["--app-secret", Secret]);
            // The variable is there in each case but empty unless it is the source, and Parse must
            // then turn to the file or the command line. The lookup is passed in as a function, so
            // the process's own environment is not touched.
            var env = new Dictionary<string, string> { [PayCenterSettings.AppSecretVariable] = from == SecretFrom.Environment ? Secret : "" };
            var error = new StringWriter();
            var options = SandboxProgram.Parse(args.ToArray(), n => env.GetValueOrDefault(n), error, out var exit);
            // A null exit code means that the program may go on and start. The secret must come
            // out without the newline, and without the byte-order mark if the file had one.
            Assert.Null(exit);
            Assert.Equal(Secret, options!.AppSecret);
            // Only the command line earns a warning, and the output does not repeat the secret in
            // any of the cases.
            Assert.Equal(warned, error.ToString().Contains("warning", StringComparison.Ordinal));
            Assert.DoesNotContain(Secret, error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    // What cannot be read as a secret file is refused at once, a FIFO with no writer included.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_secret_file_that_is_not_there_or_not_a_file_is_refused(bool fifo)
    {
        var folder = Directory.CreateTempSubdirectory("quadrelle-secret-").FullName;
        try
        {
            var path = fifo ? Path.Combine(folder, "secret") : "/nonexistent/secret";
            if (fifo) SettingsTests.MakeFifo(path);
            var error = new StringWriter();
            // Parse blocks its caller, and opening a FIFO without a writer can wait forever; on
            // another thread with a limit of 20 seconds, that becomes a failed test. The tuple is
            // evaluated from left to right, so Parse has set e before it is read.
            var (options, exit) = await Task.Run(() => (SandboxProgram.Parse(["--app-key", Key, "--app-secret-file", path], _ => null, error, out var e), e))
                .WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Null(options);
            Assert.Equal(2, exit);
            Assert.Contains(path, error.ToString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public enum BadBody { TooLarge, MemberTwice, LoneSurrogate, NotAnObject, NotAText }

    // A request the sandbox cannot read is answered, with the protocol's JSON error, never dropped or a bare 500.
    [Theory]
    [InlineData(BadBody.TooLarge, 413)]
    [InlineData(BadBody.MemberTwice, 400)]
    [InlineData(BadBody.LoneSurrogate, 400)]
    [InlineData(BadBody.NotAnObject, 400)]
    [InlineData(BadBody.NotAText, 400)]
    public async Task An_unreadable_body_is_answered_with_a_JSON_error(BadBody kind, int status)
    {
        // None of these bodies carries a signature, and none needs one: the request already fails
        // when its body is read.
        await using var sandbox = await SandboxPayCenter.StartAsync(new SandboxPayCenter.Options { AppKey = Key, AppSecret = Secret });
        // The large body is 1,048,576 times x plus 12 characters of JSON, 1,048,588 bytes in all.
        // The lone surrogate travels as a six-character escape and becomes half of a pair only
        // when it is decoded. The last two are valid JSON of the wrong shape: an array, and a
        // number in place of a text.
        var body = kind switch
        {
            BadBody.TooLarge => "{\"nonce\":\"" + new string('x', 1 << 20) + "\"}",
            BadBody.MemberTwice => "{\"nonce\":\"a\",\"nonce\":\"b\"}",
            BadBody.LoneSurrogate => "{\"nonce\":\"\\ud800\"}",
            BadBody.NotAnObject => "[1]",
            _ => "{\"nonce\":5}",
        };
        using var http = new HttpClient();
        using var reply = await http.PostAsync(new Uri(sandbox.BaseUrl + "payments/paypal"), new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(status, (int)reply.StatusCode);
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        // Status 0 marks the failure inside the JSON too, next to a message that must not be
        // empty.
        Assert.Equal(0, json["status"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(json["error"]!["error_msg"]!.GetValue<string>()));
    }

    [Fact]
    public async Task The_sandbox_keeps_only_its_newest_orders()
    {
        // With room for three, five orders are enough to pass the limit: A3 pushes out A0, and A4
        // pushes out A1.
        await using var sandbox = await SandboxPayCenter.StartAsync(new SandboxPayCenter.Options { AppKey = Key, AppSecret = Secret, MaxOrders = 3 });
        using var http = new HttpClient();
        for (var i = 0; i < 5; i++)
        {
            // The nonce differs each time round, because the sandbox refuses one that was used
            // before.
            var p = new List<KeyValuePair<string, string>>
            {
                new("nonce", "n" + i), new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)),
                new("app_key", Key), new("app_user_id", "1"), new("amount", "5"), new("app_order_id", "A" + i), new("callback_url", "http://"),
            };
            // The signature covers the seven parameters above and joins the list only afterwards;
            // the JSON body is then built from all eight.
            p.Add(new("signature", PayCenterRequest.Sign(p, Secret)));
            var json = new JsonObject();
            foreach (var (name, value) in p) json[name] = value;
            using var reply = await http.PostAsync(new Uri(sandbox.BaseUrl + "payments/paypal"), new StringContent(json.ToJsonString(), Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        // Sorted before comparing, so the test does not depend on the order in which Orders lists
        // its values.
        Assert.Equal(new[] { "A2", "A3", "A4" }, sandbox.Orders.Values.Select(o => o.AppOrderId).Order());
    }

    // A long run against the sandbox keeps a bounded record of what it received, each request's text bounded too.
    [Fact]
    public async Task The_sandbox_keeps_only_its_newest_requests_each_cut_short()
    {
        await using var sandbox = await SandboxPayCenter.StartAsync(new SandboxPayCenter.Options { AppKey = Key, AppSecret = Secret });
        using var http = new HttpClient();
        // Five more than the record holds, so N0 to N4 must drop out and N5 becomes the oldest one
        // kept. The requests are unsigned and their replies are not checked, since they are
        // recorded whatever the answer.
        var total = SandboxPayCenter.MaxReceived + 5;
        for (var i = 0; i < total; i++)
        {
            // Only the last request is padded, past MaxReceivedText by more than 100 characters,
            // so its recorded text must be cut to exactly that length.
            var pad = i == total - 1 ? "&pad=" + new string('p', SandboxPayCenter.MaxReceivedText + 100) : "";
            using var reply = await http.GetAsync(new Uri(sandbox.BaseUrl + "client/orders/query?order_no=N" + i + pad));
        }
        // ApiRequests goes on counting after old entries have dropped out, while the record itself
        // stays at its limit.
        Assert.Equal(total, sandbox.ApiRequests);
        Assert.Equal(SandboxPayCenter.MaxReceived, sandbox.Received.Count);
        // The added & marks the end of the value, so that N5 matches and N50 would not.
        Assert.StartsWith("?order_no=N5&", sandbox.Received.First().QueryOrBody + "&");
        Assert.Equal(SandboxPayCenter.MaxReceivedText, sandbox.Received.Last().QueryOrBody.Length);
    }

    /// <summary>
    /// Names match in upper or lower case. Null is the answer for anything unknown, which lets a
    /// caller refuse it with a reason.
    /// </summary>
    [Theory]
    [InlineData("NotJson", true)]
    [InlineData("notjson", true)]
    [InlineData("99", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void A_fault_is_named_never_numbered(string name, bool known) => Assert.Equal(known, SandboxPayCenter.ParseFault(name) != null);

    // The game runs its sandbox from wherever it was started, often the home folder: the web host must
    // not set a watch on every folder below it.
    [Fact]
    public async Task The_sandbox_ignores_the_working_folder()
    {
        var folder = Directory.CreateTempSubdirectory("quadrelle-cwd-").FullName;
        var before = Environment.CurrentDirectory;
        try
        {
            // Thirty folders with one more inside each make 60 below the working folder, so
            // watching them all would go far past the limit of 5 checked below.
            for (var i = 0; i < 30; i++) Directory.CreateDirectory(Path.Combine(folder, "d" + i, "e"));
            Environment.CurrentDirectory = folder;
            // Taken just before the start, so that watches the process already holds are not
            // blamed on the sandbox.
            var watches = InotifyWatches();
            // The sandbox is disposed at the end of the try block, before the finally block
            // restores the working folder and deletes the temporary one.
            await using var sandbox = SandboxPayCenter.StartForGame("AbCdEfGh12345678", "0123456789abcdefghijABCDEFGHIJ01") as SandboxPayCenter;
            Assert.NotNull(sandbox);
            Assert.True(InotifyWatches() - watches < 5, $"{InotifyWatches() - watches} folders watched");
            using var http = new HttpClient();
            // Fetching a page shows that the server really answers when started from this folder.
            var reply = await http.GetAsync(new Uri(sandbox.Origin + SandboxPayCenter.ReturnPath));
            Assert.True(reply.IsSuccessStatusCode);
        }
        finally
        {
            Environment.CurrentDirectory = before;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Linux keeps a small text for each open descriptor under /proc/self/fdinfo, and that of an
    /// inotify descriptor has one such line per watch. Adding them up gives the watches of the
    /// whole process.
    /// </summary>
    private static int InotifyWatches()
    {
        var n = 0;
        foreach (var fd in Directory.EnumerateFiles("/proc/self/fdinfo"))
        {
            // A descriptor can be closed between the listing and the reading, and its text is then
            // gone. It is skipped, as it no longer holds any watches.
            try { n += File.ReadLines(fd).Count(l => l.StartsWith("inotify wd:", StringComparison.Ordinal)); }
            catch (IOException) { }
        }
        return n;
    }
}
