/*
 * Flies the development view through the shipped city to check that it respects the ground and
 * walls and handles the pointer properly. The scene holds only a camera, so the view learns of
 * buildings and ground from the CityData it is given, not from scene objects. Fly builds that
 * scene in a development host and returns the host with its view; each test then sends keys, mouse
 * moves or focus changes and runs frames for them to take effect. The city data is shared by the
 * tests, while each flight has its own host.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Hosting;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

/// <summary>The development build's flying view over the real city: the pointer it holds, and where it may go.</summary>
[Collection("Game")]
public sealed class FreeFlyTests(CityFixture city) : IClassFixture<CityFixture>
{
    private sealed class ViewScene(CityData data, CityViewPose pose) : ISceneBuilder
    {
        /// <summary>
        /// Null until Build has run, which happens inside the GameHost constructor.
        /// </summary>
        public CityViewCamera? View { get; private set; }

        public string Name => "Fly";

        public void Build(Scene scene)
        {
            var obj = new SceneObject(CityViewCamera.ObjectName) { Tag = RenderWorld.MainCameraTag };
            obj.AddComponent<Camera>();
            View = obj.AddComponent<CityViewCamera>();
            View.city = data;
            View.startPose = pose;
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The view is read only after the host
    /// is constructed, because Build is what sets it.
    /// </summary>
    private (GameHost Host, CityViewCamera View) Fly(CityViewPose pose)
    {
        var scene = new ViewScene(city.Data, pose);
        var host = new GameHost(scene, new GameHostOptions { IsDevBuild = true });
        return (host, scene.View!);
    }

    [Theory]
    [InlineData(0f, 60f)] // straight along the avenue, looking down at the road
    [InlineData(0f, 89f)] // nose down
    [InlineData(135f, 30f)] // off the quay, down toward the water
    public void Flying_WithWHeld_NeverGoesBelowTheGround(float yaw, float pitch)
    {
        // The yaw of 135 marks the quay case and selects its start; the other rows start over the
        // avenue. Both starts are 3 metres up.
        var start = yaw == 135f ? new Vector3(0f, 3f, -330f) : new Vector3(-45f, 3f, -100f);
        var (host, view) = Fly(new CityViewPose(start, yaw, pitch));
        using (host)
        {
            host.Platform.KeyDown(Key.LeftShift);
            host.Platform.KeyDown(Key.W);
            for (var i = 0; i < 240; i++)
            {
                host.RunFrames(1);
                // Checked after every frame, so a dip that is corrected a frame later still fails.
                // The floor is the kerb height plus the view's minimum, even over the water, with
                // a millimetre for rounding.
                Assert.True(view.Transform.Position.Y >= city.Layout.KerbHeight + view.minHeightMetres - 1e-3f,
                    $"frame {i}: the view is at {view.Transform.Position}");
            }
        }
    }

    [Fact]
    public void Flying_IntoATower_StopsAtItsWall_AndSlidesAlongIt()
    {
        var tower = city.Data.Buildings.Where(b => b.District == DistrictKind.Downtown).MaxBy(b => b.Height)!;
        var f = tower.Footprint;
        // Level with the middle of the tower's south face, a little way out, heading straight at it and a bit east.
        var start = new Vector3(f.Centre.X, tower.BaseY + tower.Height * 0.5f, f.MinZ - 6f);
        var (host, view) = Fly(new CityViewPose(start, 10f, 0f));
        using (host)
        {
            host.Hold(Key.W, 3f);
            var p = view.Transform.Position;
            Assert.False(view.InsideBuilding(p));
            // InsideBuilding alone would miss a view that had passed right through and come out
            // behind the tower, so the side of the wall is checked too.
            Assert.True(p.Z < f.MinZ, $"the view went through the wall to {p}");
            // At a yaw of 10 degrees the 6 metres to the wall bring only about 1.06 metres of
            // eastward travel (6 × tan 10°). More than 2 metres therefore proves that the view
            // kept moving after it met the wall.
            Assert.True(p.X > start.X + 2f, "the view should slide east along the wall rather than stick");
        }
    }

    [Fact]
    public void ThePointer_IsHeldWhileFlying_FreedByEscapeOrLostFocus_AndTakenBackByAClick()
    {
        var (host, view) = Fly(new CityViewPose(new Vector3(0f, 20f, 0f), 0f, 10f));
        using (host)
        {
            // The pointer state is read after one frame has given the view a chance to take it.
            host.RunFrames(1);
            Assert.True(host.App.Input.CursorLocked);
            Assert.False(host.App.Input.CursorVisible);
            host.Press(Key.Escape);
            Assert.False(view.HoldsPointer);
            // Released, the mouse no longer turns the view.
            var turned = view.Transform.Rotation;
            host.Platform.MoveMouse(new Vector2(900f, 300f));
            host.RunFrames(1);
            Assert.Equal(turned, view.Transform.Rotation);
            // The button stays down across a whole frame so that the view sees the click before it
            // is released.
            host.Platform.MouseButton(MouseButton.Left, true);
            host.RunFrames(1);
            host.Platform.MouseButton(MouseButton.Left, false);
            Assert.True(view.HoldsPointer);
            host.Platform.HasFocus = false;
            host.RunFrames(1);
            Assert.False(view.HoldsPointer);
        }
    }

    [Fact]
    public void TheFirstMouseMove_AfterThePointerIsTaken_DoesNotJumpTheView()
    {
        var (host, view) = Fly(new CityViewPose(new Vector3(0f, 20f, 0f), 0f, 10f));
        using (host)
        {
            // Taken before any frame has run, so the large move below falls into the very frame in
            // which the pointer is taken.
            var before = view.Transform.Rotation;
            // The warp of the pointer to the window's middle arrives as one large move.
            host.Platform.MoveMouse(new Vector2(640f, 360f));
            host.RunFrames(1);
            Assert.Equal(before, view.Transform.Rotation);
            // Two quiet frames separate the swallowed move from a real one. The next move is only
            // 10 pixels, from 640 to 650, and must turn the view.
            host.RunFrames(2);
            host.Platform.MoveMouse(new Vector2(650f, 360f));
            host.RunFrames(1);
            Assert.NotEqual(before, view.Transform.Rotation);
        }
    }
}
