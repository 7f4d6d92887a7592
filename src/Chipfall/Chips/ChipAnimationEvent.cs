using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Chips;

/// <summary>Lets a chip's clips switch to another clip from an event.</summary>
public class ChipAnimationEvent : Component, IRewind
{
    public void Rewind() { }

    public void PlayAnimation(string name) => GetComponent<Animation>()?.CrossFade(name, 0.2f);
}
