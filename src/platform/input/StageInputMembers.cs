namespace Quadrelle.Platform;

/// <summary>The stage's pointer dispatch and focus, read as members of the stage.</summary>
public static class StageInputMembers
{
    extension(Stage stage)
    {
        /// <summary>Pointer dispatch: ray casts, handlers, capture of drags and ups.</summary>
        public PointerInput Pointers => StageInput.Attach(stage).Pointers;

        /// <summary>Keyboard focus: the focused control, its ring, and the keys taken before it.</summary>
        public FocusNavigator Focus => StageInput.Attach(stage).Focus;
    }
}
