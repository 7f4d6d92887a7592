using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Services;

/// <summary>Picks one of several pictures for its object's sprite when first run, then leaves.</summary>
public class RandomSprite : Component
{
    public Sprite[]? sprites;

    protected override void Start()
    {
        if (sprites == null || sprites.Length == 0)
        {
            Log.Error("RandomSprite on " + name + " has no pictures to choose from");
            return;
        }
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = sprites[Rng.Range(0, sprites.Length)];
        Destroy(this);
    }
}
