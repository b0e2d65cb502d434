using Vellmoor.Engine.Rendering;

namespace Vellmoor.Engine.Tests.Rendering;

public sealed class TextureMipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(64, 768, 10, -1)] // a tall facade strip: the width stops at one pixel while the height goes on halving
    [InlineData(3, 5, 3, (15 + 2 + 1) * 4)]
    public void TheChain_HalvesEachSideDownToOnePixel(int width, int height, int levels, int bytes)
    {
        var chain = new Texture2D("t", width, height).MipChain(out var counted);
        Assert.Equal(levels, counted);
        if (bytes >= 0)
        {
            Assert.Equal(bytes, chain.Length);
        }
    }

    [Fact]
    public void EachLevel_AveragesTheBlockUnderIt_AndStartsWithThePixelsThemselves()
    {
        var texture = new Texture2D("t", 4, 2);
        // Left half black and white in a checker, right half red: the first level is mid grey and red, the last their mean.
        texture.SetPixel(0, 0, Color.White);
        texture.SetPixel(1, 1, Color.White);
        texture.SetPixel(0, 1, Color.Black);
        texture.SetPixel(1, 0, Color.Black);
        texture.FillRect(2, 0, 2, 2, new Color(1f, 0f, 0f));
        var chain = texture.MipChain(out var levels);

        Assert.Equal(3, levels);
        Assert.Equal(texture.Pixels, chain[..texture.Pixels.Length]);
        var first = chain[texture.Pixels.Length..(texture.Pixels.Length + 8)];
        Assert.Equal(new byte[] { 128, 128, 128, 255, 255, 0, 0, 255 }, first);
        var last = chain[^4..];
        Assert.Equal(new byte[] { 192, 64, 64, 255 }, last);
    }
}
