namespace Chipfall.Engine.Input;

/// <summary>What a recorded input event changes.</summary>
public enum InputEventKind
{
    /// <summary>The screen became a × b pixels.</summary>
    Size,
    /// <summary>The pointer is at (a, b), held when flag is set.</summary>
    Pointer,
    /// <summary>Key (int)a is now down when flag is set, else up.</summary>
    Key,
    /// <summary>Character (char)a was typed.</summary>
    Char,
    /// <summary>The wheel turned by a this step.</summary>
    Scroll,
    /// <summary>The window has the focus when flag is set.</summary>
    Focus,
}
