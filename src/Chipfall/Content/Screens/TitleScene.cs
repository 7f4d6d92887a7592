/*
 * Assembles a small self-contained scene in code and returns it with references to its main parts,
 * so a caller can reach the camera, title, underline, chips and sparks afterwards. Build makes the
 * given host current, then creates the objects one after another and attaches looping animation
 * clips to the backdrop, chips and title. The pictures come from Disc and RoundedSquare, which
 * compute each pixel's shade and edge coverage and write it straight into an image's byte array.
 * The chip pictures are white, so one picture serves several chips and the renderer's colour tells
 * them apart.
 */
using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Content.Screens;

/// <summary>
/// The title card shown while the game scene is not wired: a camera, a row of bobbing chips,
/// the name, an underline and a few sparks. Built only from engine parts, pictures drawn in code.
/// </summary>
public sealed class TitleScene
{
    public const string TitleText = "Chipfall";

    /// <summary>
    /// One chip is made per entry, and the underline takes its two end colours from entries 2 and
    /// 3, so reordering this list recolours the line as well.
    /// </summary>
    static readonly Color[] chipColors =
    {
        Color.FromHex(0xE8423F), Color.FromHex(0x4CC35A), Color.FromHex(0x3F8CE8),
        Color.FromHex(0xF2C23A), Color.FromHex(0x9C5BD9), Color.FromHex(0xF0883A),
    };

    public Camera camera;
    public TextRenderer title;
    public LineRenderer underline;
    public readonly List<SpriteRenderer> chips = new();
    public ParticleSystem sparks;

    public static TitleScene Build(Host host)
    {
        // GameObject's constructor is given no host, so the host has to be current before the
        // first object is created.
        host.MakeCurrent();
        var scene = new TitleScene();

        var camGo = new GameObject("Main Camera");
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        scene.camera = camGo.AddComponent<Camera>();
        scene.camera.orthographicSize = 5f;
        scene.camera.backgroundColor = Color.FromHex(0x1B2040);

        var back = new GameObject("Backdrop");
        var backSr = back.AddComponent<SpriteRenderer>();
        // The last argument is pixels per world unit: 256 pixels over 4.6 units makes the backdrop
        // 4.6 units wide.
        backSr.sprite = new Sprite("backdrop", RoundedSquare(256, 48, Color.FromHex(0x2A3160)), 256f / 4.6f);
        backSr.sortingLayerName = "Background";
        back.transform.localRotation = 0f;
        var spin = back.AddComponent<Animation>();
        // The last key is a full turn from the first, so the loop restarts without a visible jump.
        spin.AddClip(new AnimationClip("turn", 12f, WrapMode.Loop).Track(AnimProperty.Rotation, (0f, 0f), (12f, 360f)));

        var disc = Disc(128);
        var square = RoundedSquare(128, 30, Color.white);
        for (int i = 0; i < chipColors.Length; i++)
        {
            // the holder places the chip, the child bobs under it
            var holder = new GameObject("TitleChip" + i);
            // Six chips 0.85 apart run from -2.125 to 2.125, centred on x = 0; another number of
            // colours needs a new start value. The offset lives on the holder because the bob clip
            // drives the child's own height from 0.
            holder.transform.localPosition = new Vector3(-2.125f + i * 0.85f, -0.9f, 0);
            var chip = new GameObject("Chip", holder.transform);
            var sr = chip.AddComponent<SpriteRenderer>();
            // At 128 / 0.68 pixels per unit a chip is 0.68 wide, which leaves a gap of 0.17 to its
            // neighbour.
            sr.sprite = new Sprite("title-chip" + i, i % 2 == 0 ? disc : square, 128f / 0.68f);
            sr.color = chipColors[i];
            sr.sortingLayerName = "Chips";
            sr.sortingOrder = i;
            scene.chips.Add(sr);
            var anim = chip.AddComponent<Animation>();
            anim.AddClip(new AnimationClip("bob", 1.6f, WrapMode.Loop)
                .Smooth(AnimProperty.PositionY, (0f, 0f), (0.8f, 0.35f), (1.6f, 0f))
                .Smooth(AnimProperty.Rotation, (0f, -8f), (0.8f, 8f), (1.6f, -8f)));
            anim.Play("bob");
            // Each chip starts 0.22 s further into the 1.6 s loop than the one before, up to 1.1 s
            // for the sixth, so the row moves as a wave.
            anim["bob"].time = i * 0.22f;
        }

        var titleGo = new GameObject("Title");
        titleGo.transform.localPosition = new Vector3(0, 1.2f, 0);
        scene.title = titleGo.AddComponent<TextRenderer>();
        scene.title.text = TitleText;
        scene.title.size = 1.1f;
        scene.title.color = Color.white;
        scene.title.outline = new Color(0.05f, 0.05f, 0.15f, 0.9f);
        scene.title.sortingLayerName = "Foreground";
        var pulse = titleGo.AddComponent<Animation>();
        pulse.AddClip(new AnimationClip("pulse", 2.4f, WrapMode.Loop).Smooth(AnimProperty.Scale, (0f, 1f), (1.2f, 1.06f), (2.4f, 1f)));

        var lineGo = new GameObject("Underline");
        scene.underline = lineGo.AddComponent<LineRenderer>();
        scene.underline.positionCount = 9;
        for (int i = 0; i < 9; i++)
        {
            // Nine points, matching positionCount, run from -2.2 to 2.2. The sine reaches 7.2
            // radians at the last one, slightly more than one full wave.
            float x = -2.2f + i * 0.55f;
            scene.underline.SetPosition(i, new Vector3(x, 0.35f + 0.08f * MathF.Sin(i * 0.9f), 0));
        }
        scene.underline.startColor = chipColors[2];
        scene.underline.endColor = chipColors[3];
        scene.underline.widthMultiplier = 0.09f;
        scene.underline.sortingLayerName = "Foreground";

        var sparkGo = new GameObject("Sparks");
        sparkGo.SetActive(false); // fields first, then it wakes and plays
        sparkGo.transform.localPosition = new Vector3(0, 1.2f, 0);
        scene.sparks = sparkGo.AddComponent<ParticleSystem>();
        scene.sparks.sprite = new Sprite("spark", Disc(32), 32f / 0.2f);
        scene.sparks.loop = true;
        scene.sparks.duration = 1.5f;
        scene.sparks.burstCount = 6;
        // Six sparks a second, each living 1.4 s, keep about eight alive besides those from
        // bursts.
        scene.sparks.emissionRate = 6f;
        scene.sparks.spawnRadius = 2.2f;
        scene.sparks.startSpeedMin = 0.2f;
        scene.sparks.startSpeedMax = 0.7f;
        scene.sparks.gravity = new Vector2(0, 0.3f);
        scene.sparks.startLifetime = 1.4f;
        scene.sparks.startSize = 0.16f;
        scene.sparks.endSize = 0.02f;
        scene.sparks.startColor = new Color(1f, 0.9f, 0.6f, 0.9f);
        scene.sparks.endColor = new Color(1f, 0.6f, 0.3f, 0f);
        scene.sparks.additive = true;
        scene.sparks.sortingLayerName = "Effects";
        sparkGo.SetActive(true);

        return scene;
    }

    /// <summary>A white disc with a soft rim and a highlight, tinted by the renderer.</summary>
    static Image Disc(int size)
    {
        // Pixels are measured from their centres, and the radius stops one pixel short of the
        // edge. For size 128 the centre is 64 and the radius 63.
        var img = new Image(size, size);
        float r = size * 0.5f - 1f, c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage falls from 1 to 0 across one pixel around the radius, which smooths the
                // edge: 1 at r - 0.5, a half at r, 0 at r + 0.5.
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // lighter towards the top left, darker at the rim
                float hx = dx + r * 0.35f, hy = dy + r * 0.35f;
                float shine = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / (r * 0.6f), 0f, 1f);
                // Without the highlight the shade runs from 1 at the centre to 0.78 at the rim.
                // The highlight can lift it above 1, hence the cap in the call below.
                float shade = 0.78f + 0.22f * (1f - d / r) + 0.3f * shine;
                Put(img, x, y, Math.Min(1f, shade), cover);
            }
        img.MarkChanged();
        return img;
    }

    /// <summary>
    /// Draws a tinted square with rounded corners and a one-pixel transparent margin. The radius
    /// must not exceed half the size less one, or the inner box the distance is measured from would
    /// have a negative extent.
    /// </summary>
    static Image RoundedSquare(int size, int radius, Color tint)
    {
        var img = new Image(size, size);
        float half = size * 0.5f - 1f, c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the outline: q is how far the pixel lies beyond an inner box
                // shrunk by the radius, and subtracting the radius puts zero on the edge. For size
                // 128 and radius 30 the inner half width is 33, so on the middle row an offset of
                // 62.5 gives -0.5, fully covered, and 63.5 gives 0.5, empty.
                float qx = MathF.Abs(x + 0.5f - c) - (half - radius), qy = MathF.Abs(y + 0.5f - c) - (half - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float dist = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float cover = Math.Clamp(0.5f - dist, 0f, 1f);
                float shade = 0.85f + 0.15f * (1f - (y + 0.5f) / size);
                int i = (y * size + x) * 4;
                img.pixels[i] = (byte)(255 * Math.Clamp(tint.r * shade, 0, 1));
                img.pixels[i + 1] = (byte)(255 * Math.Clamp(tint.g * shade, 0, 1));
                img.pixels[i + 2] = (byte)(255 * Math.Clamp(tint.b * shade, 0, 1));
                // Only alpha carries the coverage; the colour is not multiplied by it.
                img.pixels[i + 3] = (byte)(255 * cover * tint.a);
            }
        img.MarkChanged();
        return img;
    }

    /// <summary>
    /// Writes one grey pixel as four bytes, red, green, blue and alpha. Grey is clamped here but
    /// alpha is not, so callers must pass alpha within 0 to 1 and a position inside the image.
    /// </summary>
    static void Put(Image img, int x, int y, float grey, float alpha)
    {
        int i = (y * img.width + x) * 4;
        byte g = (byte)(255 * Math.Clamp(grey, 0f, 1f));
        img.pixels[i] = g; img.pixels[i + 1] = g; img.pixels[i + 2] = g;
        img.pixels[i + 3] = (byte)(255 * alpha);
    }
}
