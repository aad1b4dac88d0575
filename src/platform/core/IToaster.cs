namespace Quadrelle.Platform;

public interface IToaster
{
    void Show(string message);
}
