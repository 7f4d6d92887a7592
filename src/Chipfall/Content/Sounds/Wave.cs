namespace Chipfall.Content.Sounds;

/// <summary>Oscillator shapes of the synth.</summary>
public enum Wave
{
    Sine,
    Triangle,
    /// <summary>Band-limited square (poly-BLEP edges), bright but without aliasing fizz.</summary>
    Square,
    /// <summary>Band-limited sawtooth.</summary>
    Saw,
    /// <summary>A sine driven into tanh: a square with rounded corners, mellow.</summary>
    SoftSquare,
}
