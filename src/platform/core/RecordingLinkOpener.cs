namespace Quadrelle.Platform;

/// <summary>Records opened links (tests, headless runs); set <see cref="Fails"/> for a machine where nothing opens them.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool Fails { get; set; }
    public void Open(string url) => Opened.Add(url);

    public void Open(string url, Action failed)
    {
        Opened.Add(url);
        if (Fails) failed();
    }
}
