using Chipfall.Engine.Audio;

namespace Chipfall.Content.Sounds;

/// <summary>The synthesised clips: effects by sound key and the two music loops.</summary>
public sealed record SoundSet(Dictionary<string, AudioClip[]> effects, AudioClip menu, AudioClip field);
