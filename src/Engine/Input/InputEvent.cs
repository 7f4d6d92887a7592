namespace Chipfall.Engine.Input;

/// <summary>One change of the input, at the step whose sampling saw it.</summary>
public readonly record struct InputEvent(int step, InputEventKind kind, float a, float b, bool flag);
