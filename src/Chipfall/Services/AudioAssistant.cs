using Chipfall.Engine.Scene;

namespace Chipfall.Services;

/// <summary>The game's sound service (placeholder until the sound set lands).</summary>
public class AudioAssistant : Component
{
    public static AudioAssistant main;

    /// <summary>Plays one effect of a sound key, at most once per short window.</summary>
    public static void Shot(string clip) { }

    public void PlayMusic(string track) { }
}
