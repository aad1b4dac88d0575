namespace ferrix.Tangrove;

/// <summary>The home screen "main": the game's mark and title, Play and the way to the bundle list.</summary>
public sealed class MainScreen : ferrix.Screen
{
    public override void Start() => base.Start();
}
