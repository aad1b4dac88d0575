/// <summary>A sandbox pay center the game started, stopped when the game ends.</summary>
public interface IRunningSandbox : IAsyncDisposable
{
    /// <summary>The API's base address, ending in api/v1/.</summary>
    string BaseUrl { get; }
}
