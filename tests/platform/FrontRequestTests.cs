using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>A second launch asks the running game to show its window, and learns whether it did.</summary>
public sealed class FrontRequestTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quadrelle-front-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolder data;

    public FrontRequestTests()
    {
        Log.EchoToConsole = false;
        data = new DataFolder(root);
        Directory.CreateDirectory(root);
    }

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    // the running game answers at its next frame: the launch hears back
    [InlineData("answers", true)]
    // a running game that watches but never gets to answer, or one that does not watch at all
    [InlineData("never answers", false)]
    [InlineData("does not listen", false)]
    public void A_second_launch_hears_whether_the_window_came_to_the_front(string game, bool answered)
    {
        FrontRequest? listener = null;
        var asked = 0;
        if (game != "does not listen")
        {
            listener = FrontRequest.Listen(data, () =>
            {
                Interlocked.Increment(ref asked);
                // the main thread's next frame
                if (game == "answers") Task.Run(() => listener!.Answer());
            });
            Assert.NotNull(listener);
        }
        using (listener)
        {
            Assert.Equal(answered, FrontRequest.Ask(data, TimeSpan.FromSeconds(game == "answers" ? 10 : 0.5)));
            // nothing is left behind for a later game to take for a request of its own
            Assert.False(File.Exists(data.PathOf(FrontRequest.FileName)));
            if (game != "does not listen") Assert.True(Volatile.Read(ref asked) >= 1);
        }
    }

    [Fact]
    public void A_request_left_from_before_is_not_taken_for_a_new_one()
    {
        File.WriteAllText(data.PathOf(FrontRequest.FileName), "1234");
        using var listener = FrontRequest.Listen(data, () => { });
        Assert.NotNull(listener);
        Assert.False(listener.Pending);
        Assert.False(File.Exists(data.PathOf(FrontRequest.FileName)));
    }
}
