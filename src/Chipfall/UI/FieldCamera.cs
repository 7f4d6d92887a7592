using System.Collections;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// Rests the camera above the board's place between levels, glides it down onto the board and
/// widens the view until the board fits, and glides it back when the level ends.
/// </summary>
public class FieldCamera : Component, IBoardView
{
    public static FieldCamera? main { get => GameState.Current.Get<FieldCamera>(); set => GameState.Current.Set(value); }

    public static readonly Vector3 restingPosition = new(0f, 7f, -10f);
    public static readonly Vector3 boardPosition = new(0f, 0f, -10f);

    public float defaultFOV = 2f;
    /// <summary>Room left around the board, as a share of its size.</summary>
    public float boardMargin = 0.08f;
    /// <summary>Share of a portrait screen's height kept clear above the board (the HUD) and below it (boosters).</summary>
    public float portraitBand = 0.15f;
    /// <summary>Share of a landscape screen's width kept clear left of the board (the HUD) and right of it.</summary>
    public float landscapeBand = 0.2f;

    // set by targetCamera whenever it answers one: each cam! below follows a non-null answer
    Camera? cam;
    // while a level shows the board: the screen shape its view was fitted to, fitted again when the window changes shape
    bool onBoard;
    float fittedAspect;
    int glides;

    public Camera? targetCamera => cam != null && cam.Alive ? cam : (cam = GetComponent<Camera>());

    protected override void Awake()
    {
        main = this;
        transform.position = restingPosition;
        if (targetCamera != null) cam!.orthographicSize = defaultFOV;
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    protected override void Update()
    {
        if (!onBoard || targetCamera == null || cam!.aspect == fittedAspect) return;
        var f = FieldAssistant.main?.field;
        if (f == null) return;
        fittedAspect = cam.aspect;
        cam.orthographicSize = TargetSize(f.width, f.height);
    }

    public void ShowField() => StartRoutine(ShowFieldRoutine());
    public void HideField() => StartRoutine(HideFieldRoutine());

    /// <summary>The view size that fits a board of this many slots, margins and the HUD's room included.</summary>
    public float TargetSize(int width, int height)
    {
        float s = FieldAssistant.main != null ? FieldAssistant.main.slotoffset : 0.7f;
        float w = width * s * (1f + 2f * boardMargin);
        float h = height * s * (1f + 2f * boardMargin);
        float aspect = targetCamera != null && cam!.aspect > 0 ? cam.aspect : 1f;
        if (aspect < 1f) return MathF.Max(h / 2f / (1f - 2f * portraitBand), w / 2f / aspect);
        return MathF.Max(h / 2f, w / 2f / aspect / (1f - 2f * landscapeBand));
    }

    /// <summary>Puts the camera on the board at once, as the end of the glide would.</summary>
    public void Frame(int width, int height)
    {
        if (targetCamera == null) return;
        cam!.orthographicSize = TargetSize(width, height);
        transform.position = boardPosition;
        fittedAspect = cam.aspect;
        onBoard = true;
    }

    /// <summary>One step of the glide's progress: slow at both ends, fastest mid-way.</summary>
    public static float Ease(float t, float dt, float k) => t + (0.5f - MathF.Abs(0.5f - t) + 0.05f) * dt * k;

    public IEnumerator ShowFieldRoutine()
    {
        if (targetCamera == null) yield break;
        var f = FieldAssistant.main?.field;
        float target = f != null ? TargetSize(f.width, f.height) : cam!.orthographicSize;
        float aspect = cam!.aspect;
        int glide = ++glides;
        onBoard = false;
        float startSize = cam!.orthographicSize;
        var startPos = transform.position;
        float t = 0;
        while (t < 1f)
        {
            t = Ease(t, Time.deltaTime, 6f);
            float c = MathF.Min(t, 1f);
            transform.position = Vector3.Lerp(startPos, boardPosition, c);
            cam.orthographicSize = startSize + (target - startSize) * c;
            yield return null;
        }
        // a window that changed shape during the glide is fitted on the next frame
        fittedAspect = aspect;
        onBoard = f != null && glide == glides; // unless a glide off the board has begun since
    }

    /// <summary>Glides off the board in real time, so it also runs while the game clock stands still.</summary>
    public IEnumerator HideFieldRoutine()
    {
        if (targetCamera == null) yield break;
        glides++;
        onBoard = false;
        float startSize = cam!.orthographicSize;
        float t = 0;
        while (t < 1f)
        {
            t = Ease(t, Time.unscaledDeltaTime, 3f);
            float c = MathF.Min(t, 1f);
            transform.position = Vector3.Lerp(transform.position, restingPosition, c);
            cam.orthographicSize = startSize + (defaultFOV - startSize) * c;
            yield return null;
        }
    }
}
