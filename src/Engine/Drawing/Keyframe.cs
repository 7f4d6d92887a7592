/*
 * Pairs a time with a value; AnimationTrack.Evaluate interpolates between neighbouring keys.
 */
namespace Chipfall.Engine.Drawing;

public readonly record struct Keyframe(float time, float value);
