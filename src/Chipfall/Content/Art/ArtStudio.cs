using Chipfall.Engine.Drawing;
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>
/// Where pictures are painted. Normally at once, on the thread that asks; while
/// <see cref="PaintLater"/> is on (the window's start) a picture is handed out at its size before
/// it is painted, so the scene can be built while Skia starts (it reads every installed font
/// first) and the pictures are painted on the pool; <see cref="WaitPainted"/> must come before
/// any of them is drawn or read. Where a <see cref="Cache"/> is set, a picture kept there for this
/// build is read from it instead, and one painted is kept there, so a later start needs no Skia.
/// </summary>
public static class ArtStudio
{
    static readonly object gate = new();
    static readonly List<Task> painting = new();
    static Task? skiaStarted;

    /// <summary>Pictures asked for from now on are painted later (see the class); off again, at once.</summary>
    public static bool PaintLater { get; set; }

    static ArtCache? cache;

    /// <summary>Where painted pictures are kept between starts; null (the default) keeps none.</summary>
    public static ArtCache? Cache { get => Volatile.Read(ref cache); set => Volatile.Write(ref cache, value); }

    /// <summary>True when the cache seems to hold the pictures (the biggest of them is there), so the start need not ready Skia.</summary>
    public static bool CacheLikely => Cache?.Has(BoardArt.BackdropName) == true;

    /// <summary>A picture painted by <paramref name="painter"/> on a canvas of that size: at once, or later.</summary>
    public static Sprite Picture(string name, int width, int height, float pixelsPerUnit, Action<ArtCanvas> painter)
    {
        var kept = Cache;
        if (kept?.Load(name, width, height) is { } known) return new Sprite(name, known, pixelsPerUnit);
        if (!PaintLater)
        {
            using var a = new ArtCanvas(width, height);
            painter(a);
            var sprite = a.ToSprite(name, pixelsPerUnit);
            kept?.Save(name, sprite.image);
            return sprite;
        }
        var image = new Image(width, height);
        lock (gate)
        {
            // Skia's start alone first: painters waiting for it would each hold a pool thread
            var started = StartSkiaSoon(true);
            painting.Add(started.ContinueWith(_ =>
            {
                PaintInto(image, painter);
                kept?.Save(name, image);
            }, TaskScheduler.Default));
        }
        return new Sprite(name, image, pixelsPerUnit);
    }

    /// <summary>
    /// Starts Skia on a thread of its own, once, for the pictures to be painted later; where the
    /// cache seems to hold them, not until one is found missing.
    /// </summary>
    public static Task StartSkiaSoon() => StartSkiaSoon(false);

    static Task StartSkiaSoon(bool needed)
    {
        lock (gate)
        {
            if (!needed && skiaStarted == null && CacheLikely) return Task.CompletedTask;
            return skiaStarted ??= Task.Factory.StartNew(RunSkiaStart, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Runs Skia's one-time start on this thread, if no one has yet; where the cache seems to hold the pictures, nothing.</summary>
    public static void StartSkia()
    {
        if (!CacheLikely) RunSkiaStart();
    }

    static void RunSkiaStart() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SKObject).TypeHandle);

    /// <summary>Waits until every picture handed out so far is painted; a painter's failure is thrown here.</summary>
    public static void WaitPainted()
    {
        Task[] now;
        lock (gate) now = painting.ToArray();
        Task.WaitAll(now);
        lock (gate) painting.RemoveAll(t => t.IsCompleted);
    }

    /// <summary>Paints into the picture handed out, as <see cref="ArtCanvas.ToImage()"/> would have made it.</summary>
    static void PaintInto(Image image, Action<ArtCanvas> painter)
    {
        using var a = new ArtCanvas(image.width, image.height);
        painter(a);
        a.canvas.Flush();
        ArtCanvas.Unpremultiply(a.bitmap.GetPixelSpan(), image.pixels, a.width, a.height, a.bitmap.RowBytes);
        image.MarkChanged();
    }
}
