using System.Runtime.CompilerServices;

namespace Quadrelle.Platform;

/// <summary>
/// A stage's pointer dispatch and keyboard focus. The backend that runs a stage attaches them as it
/// makes it, so the pointer's dispatch is the first to hear the input phase; a stage made bare gets
/// them when first asked for. Main thread only, like the stage.
/// </summary>
public sealed class StageInput : IKeyRouter
{
    private static readonly ConditionalWeakTable<Stage, StageInput> attached = new();

    /// <summary>Pointer dispatch: ray casts, handlers, capture of drags and ups.</summary>
    public PointerInput Pointers { get; }

    /// <summary>Keyboard focus: the focused control, its ring, and the keys taken before it.</summary>
    public FocusNavigator Focus { get; }

    private StageInput(Stage stage)
    {
        Pointers = new PointerInput(stage);
        Focus = new FocusNavigator(stage);
        stage.InputPhase += Pointers.Dispatch;
        stage.InputPhase += Focus.WatchPointer;
        stage.KeyRouter = this;
    }

    /// <summary>The stage's input, attached now unless it was already.</summary>
    public static StageInput Attach(Stage stage) =>
        attached.TryGetValue(stage, out var input) ? input : attached.GetValue(stage, s => new StageInput(s));

    bool IKeyRouter.Take(KeyPress key) => Focus.OfferToHandlers(key);

    void IKeyRouter.Heard(KeyPress key) => Focus.Navigate(key);
}
