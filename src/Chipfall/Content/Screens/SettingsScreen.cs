/*
 * Builds two dialogs under one parent, the settings box and the reset confirmation, and registers
 * each as a page with UIServer. Build puts a SettingsPanel on the first box and hands it the
 * sliders, number labels and toggle buttons; VolumeRow makes each slider with its label. Buttons
 * either call that panel's methods or ask UIServer for the other page, so the boxes reach each
 * other only by page name.
 */
using System.Numerics;
using Chipfall.Content.Art;
using Chipfall.Desktop;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.ScreenKit;

namespace Chipfall.Content.Screens;

/// <summary>The settings panel (music and sound volume, mute, full screen, reset progress) and the reset's confirmation.</summary>
public static class SettingsScreen
{
    public const string PageName = PageNames.Settings;
    public const string ConfirmPage = PageNames.ResetProgress;

    public static SettingsPanel Build(Transform parent)
    {
        var (panel, box) = DialogScreens.Dialog(parent, PageName, "Settings", Purple, 1180);
        var view = panel.gameObject.AddComponent<SettingsPanel>();
        (view.musicSlider, view.musicValue) = VolumeRow(box, "Music", 400);
        (view.soundSlider, view.soundValue) = VolumeRow(box, "Sound", 220);
        // Both toggle captions are fixed starting texts, not read from the current state; the view
        // keeps these two buttons.
        view.muteButton = MakeButton(box, "MuteButton", "Sound: on", Blue, view.ToggleMute, new Vector2(0, 40), new Vector2(620, 130));
        view.fullButton = MakeButton(box, "FullScreenButton", "Full screen: off", Blue, view.ToggleFullscreen, new Vector2(0, -110), new Vector2(620, 130));
        // UIServer.main is read at the press, not while building; with no server the press does
        // nothing.
        MakeButton(box, "ResetProgressButton", "Reset progress", Red, () => UIServer.main?.ShowPage(ConfirmPage), new Vector2(0, -260), new Vector2(620, 130));
        MakeButton(box, "DoneButton", "Done", Green, view.Done, new Vector2(0, -430), new Vector2(620, 136));

        var (confirm, cbox) = DialogScreens.Dialog(parent, ConfirmPage, "Reset progress?", Red, 900);
        Label(cbox, "Message", "Every star, score and open level,\nand all items and seeds, are cleared.\nThis cannot be undone.", 44, Ink,
            new Vector2(0, 170), new Vector2(780, 220));
        // Reset runs on the settings box's component, though its button sits in the other dialog.
        DialogScreens.Buttons(cbox, -60, ("Keep my progress", Green, () => UIServer.main?.ShowPage(PageName)), ("Reset", Red, view.ResetProgress));
        _ = confirm;

        // over the map, when opened from there; the confirmation takes the settings' place, so only one box shows
        UIServer.main?.AddPages(
            new Page(PageName, PageName, "?" + LevelMapScreen.PanelName, "?" + ScreensSetup.MenuClock),
            new Page(ConfirmPage, ConfirmPage, "?" + LevelMapScreen.PanelName, "?" + ScreensSetup.MenuClock));
        return view;
    }

    /// <summary>A caption, a slider from 0 to 100 with a knob, and the number it stands at.</summary>
    static (Slider, Text) VolumeRow(Transform box, string caption, float y)
    {
        // The row hangs around y: for Music at 400 the caption and number sit at 450, the track at
        // 370.
        Label(box, caption + "Caption", caption, 46, Ink, new Vector2(-250, y + 50), new Vector2(300, 60), TextAlignment.Left);
        var value = Label(box, caption + "Value", "", 46, InkSoft, new Vector2(300, y + 50), new Vector2(160, 60), TextAlignment.Right);
        var rt = Centered(caption + "Slider", box, new Vector2(0, y - 30), new Vector2(700, 56));
        Panel(rt, Color.FromHex(0xD9D0F2), 0.6f);
        var area = Stretched("Fill Area", rt.transform);
        area.Stretch(8, 8, 8, 8);
        var fill = Stretched("Fill", area.transform);
        // Fill and knob ignore pointer hits, leaving them to the track, whose object carries the
        // Slider.
        Panel(fill, Purple, 0.4f).raycastTarget = false;
        var handleArea = Stretched("Handle Area", rt.transform);
        // Insets of 28, half the track's height, leave 700 - 56 = 644 units across for the
        // handle's area.
        handleArea.Stretch(28, 0, 28, 0);
        var handle = Centered("Handle", handleArea.transform, Vector2.Zero, new Vector2(76, 76));
        var knob = handle.gameObject.AddComponent<UIImage>();
        knob.sprite = BoardArt.Button;
        knob.type = ImageType.Sliced;
        knob.border = new Vector4(BoardArt.ButtonBorder);
        // Takes the handle's own size, so change both together.
        knob.borderScale = ButtonBorderScale(new Vector2(76, 76));
        knob.color = Gold;
        knob.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        return (slider, value);
    }
}
