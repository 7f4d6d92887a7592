using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Content.Sounds;
using Chipfall.Content.Templates;
using Chipfall.Engine.Audio;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall;

/// <summary>Assembles the game's scene on a host: camera, session, board builder, templates and sound.</summary>
public sealed class GameScene
{
    /// <summary>Room left around the board, as a share of its size.</summary>
    public const float BoardMargin = 0.08f;

    // Build sets every one of these before it hands the scene out, and only Build makes one
    public Host host = null!;
    public Camera camera = null!;
    public SessionAssistant session = null!;
    public FieldAssistant fieldAssistant = null!;
    public ContentAssistant content = null!;
    public AudioAssistant audio = null!;
    public SpriteRenderer backdrop = null!;

    GameScene() { }

    /// <summary>
    /// Builds the scene; <paramref name="levels"/> are the map's levels, read from the shipped folder
    /// when null. With <paramref name="musicMayFollow"/> (the window's start) the music reaches the
    /// scene once it is made instead of being waited for.
    /// </summary>
    public static GameScene Build(Host host, IReadOnlyList<LevelProfile?>? levels = null, bool musicMayFollow = false)
    {
        host.MakeCurrent();
        var g = new GameScene { host = host };

        var camObj = new GameObject("Main Camera");
        camObj.transform.localPosition = new Vector3(0f, 0f, -10f);
        g.camera = camObj.AddComponent<Camera>();

        var contentObj = new GameObject("Content");
        contentObj.SetActive(false);
        g.content = contentObj.AddComponent<ContentAssistant>();
        g.content.cItems = GameTemplates.Items();
        contentObj.SetActive(true);

        g.session = new GameObject("Session").AddComponent<SessionAssistant>();
        g.fieldAssistant = new GameObject("Field").AddComponent<FieldAssistant>();

        g.audio = SoundBank.CreateAudio(musicMayFollow).Require<AudioAssistant>();

        var backdropObj = new GameObject("Backdrop");
        g.backdrop = backdropObj.AddComponent<SpriteRenderer>();
        g.backdrop.sprite = BoardArt.Backdrop;
        g.backdrop.sortingLayerName = "Background";
        g.backdrop.sortingOrder = -100;
        g.FitBackdrop();
        ControlSetup.Build(g.camera);
        AnimationAssistant.mixInitialize = BombMixEffect.Initialize;
        AnimationAssistant.mixContainsPair = BombMixEffect.ContainsPair;
        AnimationAssistant.mixStart = BombMixEffect.Mix;
        // the economy answers a won level and pays for the offers' items
        g.session.Won += static o => Economy.WinReward.Pay(o.level, o.score);
        g.session.takeItem = TakeOne;
        var server = Content.Screens.ScreensSetup.Build(g.camera, g.backdrop, g.session);
        Content.Screens.EconomySetup.Build(levels ?? Content.LevelLibrary.Load().Map, server);
        Desktop.DesktopSetup.Build(host.Scene, g.session);
        return g;
    }

    static bool TakeOne(string itemId)
    {
        if (Platform.ItemInventory.GetBalance(itemId) == 0) return false;
        Platform.ItemInventory.Take(itemId, 1);
        return true;
    }

    /// <summary>Builds the level's board and frames it; returns the new field description.</summary>
    public Field StartLevel(LevelProfile p)
    {
        LevelProfile.main = p;
        var field = new Field(p.width, p.height) { chipCount = p.chipCount };
        (FieldAssistant.main ?? throw new InvalidOperationException("the scene has no board builder")).CreateField(field);
        FrameBoard(field.width, field.height);
        return field;
    }

    /// <summary>Centres the camera on the board and fits it, with a margin, on a portrait or landscape screen.</summary>
    public void FrameBoard(int width, int height)
    {
        if (UI.FieldCamera.main != null) { UI.FieldCamera.main.Frame(width, height); FitBackdrop(); return; }
        float s = fieldAssistant.slotoffset;
        float w = width * s * (1f + 2f * BoardMargin);
        float h = height * s * (1f + 2f * BoardMargin);
        float aspect = camera.aspect > 0 ? camera.aspect : 1f;
        camera.orthographicSize = MathF.Max(h / 2f, w / 2f / aspect);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        FitBackdrop();
    }

    /// <summary>Stretches the backdrop to cover the camera's view, keeping its proportions.</summary>
    public void FitBackdrop()
    {
        if (backdrop == null || backdrop.sprite == null) return;
        var scaler = backdrop.GetComponent<UI.BackgroundScaler>();
        if (scaler != null) { scaler.Apply(); return; }
        var (_, view) = camera.ViewRect();
        var size = backdrop.sprite.size;
        float k = MathF.Max(view.X / size.X, view.Y / size.Y) * 1.02f;
        var t = backdrop.transform;
        t.localScale = new Vector3(k, k, 1f);
        var c = camera.transform.position;
        t.position = new Vector3(c.X, c.Y, 0f);
    }
}
