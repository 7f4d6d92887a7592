namespace Chipfall.Engine.Drawing;

/// <summary>
/// At <see cref="time"/> the clip calls <see cref="functionName"/> on the animated object's
/// components (with the string argument when the method takes one).
/// </summary>
public sealed record AnimationEvent(float time, string functionName, string? stringParameter = null);
