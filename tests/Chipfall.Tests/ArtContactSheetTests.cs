using Chipfall.Content.Art;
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
        Assert.True(png.Length > 1000);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
