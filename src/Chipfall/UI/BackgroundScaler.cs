using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>Keeps the background scaled with the camera's view and centred on it.</summary>
public class BackgroundScaler : Component
{
    public Camera? targetCamera;
    public float minSize = 5f;
    public float multiplier = 0.2f;
    /// <summary>
    /// Derive the multiplier from the picture and the screen's shape so the picture always covers
    /// the view (a fixed multiplier only suits one picture on one screen shape).
    /// </summary>
    public bool coverView;

    SpriteRenderer? sr;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (targetCamera == null || !targetCamera.Alive) return;
        float m = multiplier;
        if (coverView)
        {
            sr ??= GetComponent<SpriteRenderer>();
            var size = sr?.sprite?.size ?? Vector2.Zero;
            if (size.X > 0 && size.Y > 0) m = 1.02f * MathF.Max(2f / size.Y, 2f * targetCamera.aspect / size.X);
        }
        float k = MathF.Max(minSize, targetCamera.orthographicSize) * m;
        transform.localScale = new Vector3(k, k, k);
        var c = targetCamera.transform.position;
        transform.position = new Vector3(c.X, c.Y, transform.position.Z);
    }
}
