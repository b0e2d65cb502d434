/*
 * Tests a set of small, unrelated components, each in a minimal scene of its own. The usual path
 * is to build the objects in the scene callback, run a frame or a stretch of time, act on the
 * component and read its public state. Objects are captured in locals declared outside the
 * callback, so they can be used only once the scene has been built. The log sink of the shared
 * fixture serves as a second witness where a component must stay quiet or must report something.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.Tests.Core;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Tests.Hud;

/// <summary>
/// PlatformFlags is static, so these tests must not overlap with other classes that read or set it;
/// sharing a collection keeps them in sequence.
/// </summary>
[Collection("Game")]
public sealed class SmallComponentTests : IDisposable
{
    private readonly CoreFixture core = new();

    public void Dispose()
    {
        // Puts the flags back to non-mobile after every test, since the platform test may have
        // left them forced to mobile.
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: false));
        core.Dispose();
    }

    [Fact]
    public void Spinner_ShowsItsSpritesInTurn_AndWithoutSpritesDoesNothing()
    {
        var sprites = Enumerable.Range(0, 4).Select(i => Sprite.Whole(new Texture2D("s" + i, 2, 2))).ToArray();
        LoadingSpinner? spinner = null;
        LoadingSpinner? empty = null;
        using var host = CoreFixture.Host(_ =>
        {
            var obj = new SceneObject("Spinner");
            obj.AddComponent<RectTransform>();
            spinner = obj.AddComponent<LoadingSpinner>();
            spinner.spinnerImage = obj.AddComponent<Image>();
            spinner.spinnerSprites = sprites;
            spinner.spriteChangeDuration = 0.05f;
            // Gets neither an image nor sprites, to show that an unconfigured spinner does no
            // harm.
            empty = new SceneObject("Empty").AddComponent<LoadingSpinner>();
        });
        var seen = new List<int>();
        // Notes a sprite only when it differs from the last one noted, so how many frames each
        // stays up doesn't matter. The limit of 40 frames ends the loop if the spinner is stuck,
        // and the comparison below then fails on a short list.
        for (var i = 0; i < 40 && seen.Count < 5; i++)
        {
            host.RunFrames(1);
            var index = Array.IndexOf(sprites, spinner!.spinnerImage!.Sprite);
            if (index >= 0 && (seen.Count == 0 || seen[^1] != index))
            {
                seen.Add(index);
            }
        }
        // The list starts at 1 because the spinner moves its index on before it shows a sprite;
        // sprites[0] first appears after the wrap from 3. Five entries are enough to see that wrap
        // and the step after it.
        Assert.Equal([1, 2, 3, 0, 1], seen);
        Assert.Equal(0, empty!.spriteIndex);
        // An index of 0 alone could also mean that the update failed each frame, so a log entry
        // naming the component fails the test as well.
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Message.Contains("LoadingSpinner"));
    }

    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, true)]
    public void PlatformObjects_DecideAtCreation(bool mobile, bool dev, bool nonMobileShown, bool mobileShown)
    {
        // Has to come before the host is built: the components decide when they are created, and a
        // later change of flags would not be seen.
        PlatformFlags.Init(PlatformFlags.For(GamePlatform.LinuxPlayer, forceMobilePlatform: mobile));
        SceneObject? mobileOnly = null, nonMobile = null, devOnly = null;
        using var host = new GameHost(new Scene(s =>
        {
            mobileOnly = new SceneObject("MobileOnly");
            mobileOnly.AddComponent<MobileOnlyObject>();
            nonMobile = new SceneObject("NonMobile");
            nonMobile.AddComponent<NonMobileOnlyObject>();
            devOnly = new SceneObject("DevOnly");
            devOnly.AddComponent<DevBuildOnlyObject>();
        }), new GameHostOptions { IsDevBuild = dev });
        host.RunFrames(1);
        Assert.Equal(mobileShown, mobileOnly!.ActiveSelf);
        Assert.Equal(nonMobileShown, nonMobile!.ActiveSelf);
        Assert.Equal(dev, devOnly!.ActiveSelf);
    }

    /// <summary>
    /// Inside this class the name Scene means this adapter and hides the engine's type, which is
    /// why that one is written out in full.
    /// </summary>
    private sealed class Scene(Action<Vellmoor.Engine.Core.Scene> build) : ISceneBuilder
    {
        public string Name => "Components";

        public void Build(Vellmoor.Engine.Core.Scene scene) => build(scene);
    }

    [Fact]
    public void AnimatedButton_PopsFromItsScaleOnEveryEnable_OnRealTime_EvenWhilePaused()
    {
        AnimateButtonOnEnable? pop = null;
        using var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var rect = UiFactory.CreateRect("Button", canvas.Transform, Vector2.Zero, new Vector2(100f, 40f));
            pop = rect.SceneObject.AddComponent<AnimateButtonOnEnable>();
            pop.scaleFactor = 1.5f;
            pop.duration = 0.2f;
        });
        // Stops game time, so the pop can finish only if it runs on real time.
        host.App.Time.TimeScale = 0f;
        // The second visit shows that the pop starts afresh from the resting scale, without
        // building on what the first one left behind.
        for (var visit = 0; visit < 2; visit++)
        {
            // Switched off first because the object is already active, and only a change from off
            // to on counts as an enable.
            pop!.SceneObject.SetActive(false);
            pop.SceneObject.SetActive(true);
            // Read before any frame runs, so the enlarged scale must be set by the enable itself;
            // otherwise the button would be seen at normal size first. It is the resting scale 1
            // times 1.5.
            Assert.Equal(1.5f, pop.Transform.LocalScale.X, 3);
            host.RunFor(0.3f);
            // Compared without tolerance: the pop must end on exactly 1, not merely close to it.
            Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        }
    }

    /// <summary>
    /// The refused rows cover other schemes, a web scheme with no host, empty text and text that is
    /// no address at all.
    /// </summary>
    [Theory]
    [InlineData("https://vellmoor.example/community", true)]
    [InlineData("http://vellmoor.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    public void LinkButton_OpensOnlyWebAddresses_AndSaysWhenItDoesNot(string url, bool opened)
    {
        var asked = new List<string>();
        OpenUrlButtonView? link = null;
        using var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var rect = UiFactory.CreateRect("Link", canvas.Transform, Vector2.Zero, new Vector2(100f, 40f));
            link = rect.SceneObject.AddComponent<OpenUrlButtonView>();
            link.button = rect.SceneObject.AddComponent<Button>();
            link.url = url;
            // Stands in for the real opener, so no browser starts, and returns true to report
            // success. What it records is what the button let through.
            link.openUrl = u => { asked.Add(u); return true; };
        });
        host.RunFrames(1);
        link!.button!.OnClick.Invoke();
        Assert.Equal(opened ? [url] : [], asked);
        // Works both ways: a refused address must be logged, and an accepted one must not be.
        Assert.Equal(opened, !core.LogSink.Entries.Any(e => e.Message.Contains("not a web address")));
    }

    /// <summary>
    /// The direction is normalised before the dot product: at z = -2 the result is -1, not -2.
    /// Angles are in degrees from +Z, so a target at x = 3 gives a dot of 0 and 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 0f, 5f)]       // straight ahead
    [InlineData(3f, 0f, 0f, 0f, 90f, 3f)]      // to the right
    [InlineData(0f, 0f, -2f, -1f, 180f, 2f)]   // behind
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]       // on the spot: no direction, nothing divided by zero
    public void DotAndAngle_MeasureTheTargetFromTheNodesForwardAxis(float x, float y, float z, float dot, float angle, float distance)
    {
        ShowDotAndAngle? aid = null;
        using var host = CoreFixture.Host(_ =>
        {
            // Stays at the origin without rotation, so the target's position is also its offset,
            // and the node's forward axis is +Z.
            aid = new SceneObject("Aid").AddComponent<ShowDotAndAngle>();
            var target = new SceneObject("Target");
            target.Transform.Position = new Vector3(x, y, z);
            aid.target = target.Transform;
        });
        host.RunFrames(1);
        Assert.Equal(dot, aid!.dot, 3);
        Assert.Equal(angle, aid.angle, 2);
        Assert.Equal(distance, aid.distance, 3);
    }

    [Fact]
    public void CollapsibleGroup_FoldsToItsHeader_AndOpensToItsShownRows()
    {
        CollapsibleGroup? group = null;
        using var host = CoreFixture.Host(_ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var rect = UiFactory.CreateRect("Group", canvas.Transform, Vector2.Zero, new Vector2(300f, 10f));
            var header = UiFactory.CreateRect("Header", rect.Transform, Vector2.Zero, new Vector2(300f, 40f));
            UiFactory.CreateRect("Row1", rect.Transform, Vector2.Zero, new Vector2(300f, 30f));
            // Inactive and very tall, so counting it by mistake would be plain to see: 570 instead
            // of 70.
            UiFactory.CreateRect("Hidden", rect.Transform, Vector2.Zero, new Vector2(300f, 500f)).SceneObject.SetActive(false);
            group = rect.SceneObject.AddComponent<CollapsibleGroup>();
            group.headerRectTransform = header;
            group.button = header.SceneObject.AddComponent<Button>();
        });
        host.RunFrames(2);
        var rect = group!.rectTransform!;
        // The header's 40 plus Row1's 30. The group sets its own height, replacing the 10 it was
        // created with.
        Assert.Equal(70f, rect.SizeDelta.Y, 1);
        group.button!.OnClick.Invoke();
        host.RunFor(CollapsibleGroup.tweenDuration + 0.1f);
        Assert.True(group.collapsed);
        Assert.Equal(40f, rect.SizeDelta.Y, 1);
        // No frame runs before the next assertion, so the full height must be set in this call,
        // without a tween.
        group.ExpandImmediately();
        Assert.Equal(70f, rect.SizeDelta.Y, 1);
        Assert.False(group.collapsed);
    }

    /// <summary>
    /// Null and 0 are different cases: null leaves the number out, while 0 is a real index and is
    /// written.
    /// </summary>
    [Theory]
    [InlineData(null, "screenshot.png")]
    [InlineData(0, "screenshot0.png")]
    [InlineData(2, "screenshot2.png")]
    public void RenderPng_NamesItsPictures_InsideTheDataFolder(int? index, string name) =>
        Assert.Equal(Path.Combine("/data/vellmoor", name), RenderPng.FileName("/data/vellmoor", index));

    [Fact]
    public void RenderPng_ShootsEachModelInTurn_FacingTheCamera_AndPutsTheRestOfTheSceneBack()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vellmoor-renderpng-" + Guid.NewGuid().ToString("N"));
        RenderPng? render = null;
        SceneObject? street = null;
        var models = new List<SceneObject>();
        using var host = CoreFixture.Host(_ =>
        {
            street = new SceneObject("Street");
            street.AddComponent<MeshRenderer>().Mesh = ProceduralMeshes.Box(Vector3.One);
            for (var i = 0; i < 3; i++)
            {
                var model = new SceneObject("Model" + i);
                // The models are 2, 3 and 4 tall, so the framing checked at the end can only come
                // from the last one. The mesh sits on a child, which means that the size has to be
                // measured through the whole model.
                new SceneObject("Part", model.Transform).AddComponent<MeshRenderer>().Mesh = ProceduralMeshes.Box(new Vector3(1f, 2f + i, 1f));
                models.Add(model);
            }
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Projection = Projection.Orthographic;
            render = camera.SceneObject.AddComponent<RenderPng>();
            render.gameObjectsToRender.AddRange(models);
        }, new GameHostOptions { DataFolder = folder });
        var asked = new List<string>();
        var shown = new List<string>();
        ScreenCapture.Of(host.App).Captured += (path, _) =>
        {
            asked.Add(path);
            // Records what is active at the moment of each capture, since the scene is put back
            // afterwards. The expected names have no "+street", which proves the street was hidden
            // during every shot.
            shown.Add(string.Join(",", models.Where(m => m.ActiveSelf).Select(m => m.Name)) + (street!.ActiveSelf ? "+street" : ""));
        };
        host.RunFrames(1);

        render!.Render();
        // Render only starts the work, which goes on over later frames, so the test waits for
        // Rendering to clear, with a limit in case it never does.
        host.RunUntil(() => !render.Rendering, 2f);

        Assert.Equal(Enumerable.Range(0, 3).Select(i => RenderPng.FileName(folder, i)), asked);
        Assert.Equal(["Model0", "Model1", "Model2"], shown);
        // Unlike the street, the models are left switched off when the run ends.
        Assert.All(models, m => Assert.False(m.ActiveSelf));
        // The model's own forward axis ends up pointing along -Z, which means it was turned half
        // round.
        Assert.All(models, m => Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, m.Transform.LocalRotation).Z, 3));
        Assert.True(street!.ActiveSelf, "the rest of the scene is back");
        Assert.Null(render.cam!.TargetTexture);
        // The last model (4 m tall) framed: the view as large as its half height, the camera level with its centre.
        Assert.Equal(2f, render.cam.OrthographicSize, 3);
        Assert.Equal(0f, render.cam.Transform.Position.Y, 3);
    }
}
