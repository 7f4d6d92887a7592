/*
 * Paints the contact sheet of board art, saves it beside the test binaries and adds two enlarged
 * crops of it. Only the sheet's own PNG is checked, by length and signature; the crops are for the
 * eye.
 */
using Chipfall.Content.Art;
using SkiaSharp;
using Xunit;

namespace Chipfall.Tests;

public class ArtContactSheetTests
{
    /// <summary>Writes every picture on one sheet into the test output folder, to be looked at.</summary>
    [Fact]
    public void ContactSheet_is_written_as_png()
    {
        var sheet = BoardArt.ContactSheet();
        var png = ArtCanvas.EncodePng(sheet);
        var path = Path.Combine(AppContext.BaseDirectory, "art-contact-sheet.png");
        File.WriteAllBytes(path, png);
        // A doubled crop of the pieces, to judge the detail.
        using (var full = ArtCanvas.ToBitmap(sheet))
        using (var zoom = new ArtCanvas(840 * 2, 560 * 2))
        {
            // The scale stays in force for both crops, so an 840 x 560 target fills the whole 1680
            // x 1120 canvas.
            zoom.canvas.Scale(2f);
            using var picture = SKImage.FromBitmap(full);
            zoom.canvas.DrawImage(picture, new SKRect(30, 30, 870, 590), new SKRect(0, 0, 840, 560), new SKSamplingOptions(SKCubicResampler.Mitchell));
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "art-contact-sheet-zoom.png"), ArtCanvas.EncodePng(zoom.ToImage()));
            // The canvas is reused: without this wipe the first crop would show through wherever
            // the second is transparent.
            zoom.canvas.Clear(SKColors.Transparent);
            zoom.canvas.DrawImage(picture, new SKRect(30, 590, 870, 1150), new SKRect(0, 0, 840, 560), new SKSamplingOptions(SKCubicResampler.Mitchell));
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "art-contact-sheet-zoom2.png"), ArtCanvas.EncodePng(zoom.ToImage()));
        }
        Assert.True(png.Length > 1000);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
