namespace Quadrelle.Platform;

public interface ILinkOpener
{
    void Open(string url);
}
