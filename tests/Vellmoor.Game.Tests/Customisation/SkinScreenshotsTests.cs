/*
 * Tests the tool that takes one picture of each skin: how it turns a skin's name into a file path,
 * and how it works through the skins over several frames. The second test starts the tool in a
 * running game, listens to the capture system for the requested paths, and waits until the tool
 * reports that it has finished. The stored skin matters there, because the preview body is
 * borrowed for the pictures and must get it back.
 */
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Customisation;
using Vellmoor.Game.Tests.Boot;

namespace Vellmoor.Game.Tests.Customisation;

[Collection("Game")]
public sealed class SkinScreenshotsTests
{
    [Theory]
    [InlineData("Office_Man", "Office_Man.png")]
    // A name from the catalogue never leads the file out of its folder.
    [InlineData("../../etc/passwd", "etcpasswd.png")]
    [InlineData("/tmp/x y", "tmpxy.png")]
    [InlineData("..", "skin.png")]
    public void ThePicturesFile_IsTheSkinsNameInsideTheFolder(string name, string file) =>
        Assert.Equal(Path.Combine("/data", RenderCharacterSkinScreenshots.FolderName, file), RenderCharacterSkinScreenshots.FileName("/data", name));

    [Fact]
    public void OnePictureIsAskedForEachSkin_OneAFrame_AndThePreviewIsDressedAsBeforeAfterwards()
    {
        using var game = new GameFixture(s => s.SetInt(StoreKeys.PlayerSkin, 3));
        var tool = game.Find<RenderCharacterSkinScreenshots>();
        tool.dataFolder = "/data";
        var asked = new List<string>();
        // Subscribed before Render, so that the first request is heard as well.
        ScreenCapture.Of(game.Host.App).Captured += (path, _) => asked.Add(path);
        var preview = game.Controller.accessoryCustomizationManager!.shopSkinnedMeshRenderer!;

        tool.Render();
        game.Host.RunFrames(2);
        // Two frames cannot cover the whole catalogue at one picture a frame, so the tool must
        // still be busy.
        Assert.True(tool.Rendering);
        game.Host.RunUntil(() => !tool.Rendering, 2f);

        var skins = PlayerSkinData.BuiltIn.PlayerSkins;
        // Compares the order as well as the names: requests follow the catalogue.
        Assert.Equal(skins.Select(s => RenderCharacterSkinScreenshots.FileName("/data", s.Name)), tool.Requested);
        // Headless, nothing draws the pictures: each request is dropped with a report, none is left waiting.
        Assert.Equal(tool.Requested, asked);
        Assert.Equal(skins[3].Name, preview.Body!.Definition.Name);
    }
}
