/*
 * Tests the shuffled index sequence, time copies, layer table, object tree helpers and platform
 * flags. The Sequence tests draw from EngineRandom with fixed seeds, so even the statistical ones
 * give the same result on each run. TimeHelper, Layers and PlatformFlags keep static state, so the
 * tests that read them set them up first, and the shared xUnit collection keeps its tests from
 * running in parallel. Tests that need a scene build it in the host callback and then step frames
 * or measure it.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.Tests.Core;

[Collection("Game")]
public sealed class UtilitiesTests : IDisposable
{
    private readonly CoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Draws at once, because ToArray ends the lazy query. The sequence moves on, so repeated calls
    /// with its length as count return successive whole passes, provided the first call starts at a
    /// pass boundary.
    /// </summary>
    private static int[] Draw(Sequence sequence, int count) => Enumerable.Range(0, count).Select(_ => sequence.GetNext()).ToArray();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Sequence_HandsOutEveryIndexOncePerPass_AndNeverRepeatsAcrossAPassBoundary(int length)
    {
        for (var seed = 1; seed <= 200; seed++)
        {
            var sequence = new Sequence(length, new EngineRandom(seed));
            var draws = Draw(sequence, length * 5);
            for (var pass = 0; pass < 5; pass++)
            {
                // Sorting one pass must give exactly 0 to length - 1, which rules out both missing
                // and doubled indices.
                Assert.Equal(Enumerable.Range(0, length), draws.Skip(pass * length).Take(length).Order());
            }
            // With length 3 this compares draws 2 and 3, 5 and 6, 8 and 9, 11 and 12: the last of
            // one pass with the first of the next.
            for (var boundary = length; boundary < draws.Length; boundary += length)
            {
                Assert.NotEqual(draws[boundary - 1], draws[boundary]);
            }
        }
    }

    [Fact]
    public void Sequence_PassesAreFreshOrders_NotOneOrderRepeated()
    {
        var sequence = new Sequence(6, new EngineRandom(3));
        var passes = Enumerable.Range(0, 20).Select(_ => string.Join(",", Draw(sequence, 6))).ToHashSet();
        // Six indices have 720 orders, so 20 passes should rarely coincide. The bound is loose;
        // one order used again and again would give a count of 1.
        Assert.True(passes.Count > 5, $"only {passes.Count} distinct orders in 20 passes");
    }

    [Fact]
    public void Sequence_OfLengthOne_AlwaysReturnsZero()
    {
        var sequence = new Sequence(1, new EngineRandom(9));
        Assert.All(Draw(sequence, 10), i => Assert.Equal(0, i));
        // Each index is printed with a space before it, hence the leading space. With a single
        // index a repeat across passes cannot be avoided, so that rule does not apply here.
        Assert.Equal(" 0", sequence.ToString());
    }

    [Fact]
    public void Sequence_PeekAfterThePassEnds_Reshuffles_AndTheNextDrawReturnsThePeekedIndex()
    {
        var sequence = new Sequence(4, new EngineRandom(5));
        var firstPass = Draw(sequence, 4);

        var peeked = sequence.PeekNext();
        // A second peek must give the same index, so peeking may start a new pass but must not
        // advance within it or shuffle again.
        Assert.Equal(peeked, sequence.PeekNext());
        Assert.NotEqual(firstPass[3], peeked);
        Assert.Equal(peeked, sequence.GetNext());
    }

    [Fact]
    public void Sequence_SameSeed_GivesTheSameOrders_AndPrintsTheCurrentOrder()
    {
        var a = new Sequence(5, new EngineRandom(42));
        var b = new Sequence(5, new EngineRandom(42));
        // Only a is printed, and before any draw. The equality below therefore also shows that
        // printing leaves the coming draws as they were.
        var printed = a.ToString();

        Assert.Equal(Draw(a, 15), Draw(b, 15));
        // The pattern checks the count, spacing and range of the indices, not that they differ
        // from each other.
        Assert.Matches(@"^( [0-4]){5}$", printed);
    }

    [Fact]
    public void Sequence_DrawsFromTheSourceItIsGiven_SoTheGamesSeedFixesItsOrders()
    {
        int[] DrawWithGameSeed(int seed)
        {
            // Each call starts a new host, so the random source begins again from the seed.
            // Anything drawn during start-up is the same for equal seeds and does not upset the
            // comparison.
            using var host = CoreFixture.Host(_ => { }, new() { Seed = seed });
            return Draw(new Sequence(6, host.App.Random), 12);
        }

        Assert.Equal(DrawWithGameSeed(77), DrawWithGameSeed(77));
        Assert.NotEqual(DrawWithGameSeed(77), DrawWithGameSeed(78));
        Assert.Throws<ArgumentNullException>(() => new Sequence(3, null!));
    }

    /// <summary>
    /// A forward shuffle where each position swaps with a draw from itself to the end makes every order equally
    /// likely; drawing from the whole range, or leaving positions out, favours some orders. Over the first passes
    /// of many seeds each order of three or four indices must come up about equally often.
    /// </summary>
    [Theory]
    [InlineData(3, 27000)]
    [InlineData(4, 24000)]
    public void Sequence_ShufflesForwardFromItsRandomSource_SoEveryOrderIsEquallyLikely(int length, int seeds)
    {
        var counts = new Dictionary<string, int>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            // Takes only the first pass of each new sequence, so the swap that avoids repeats
            // between passes has no part in these counts.
            var order = string.Join(",", Draw(new Sequence(length, new EngineRandom(seed)), length));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }
        // Computes the factorial: 6 orders for length 3 and 24 for length 4. All of them must turn
        // up at least once.
        var orders = Enumerable.Range(1, length).Aggregate(1, (f, n) => f * n);
        Assert.Equal(orders, counts.Count);
        var expected = (double)seeds / orders;
        // Allows about five standard deviations for a count. For length 3, 27000 / 6 = 4500
        // expected with a spread near 335; for length 4, 24000 / 24 = 1000 with a spread near 158.
        var spread = 5.0 * Math.Sqrt(expected);
        Assert.All(counts, c => Assert.InRange(c.Value, expected - spread, expected + spread));
    }

    /// <summary>
    /// When a fresh order would open with the index the last pass closed on, the ends are swapped: the pass then
    /// closes on that index, which a fresh order does by itself one time in n, so passes close on the previous
    /// closer two times in n. Reshuffling instead, or swapping the first two, or swapping always, each changes
    /// that rate or lets a pass open with a repeat.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Sequence_SwapsTheEndsOnlyToAvoidARepeat(int length)
    {
        const int passes = 30000;
        var sequence = new Sequence(length, new EngineRandom(length * 101));
        // The first pass has no predecessor and only serves as the one to compare with, so the
        // loop starts at 1.
        var previous = Draw(sequence, length);
        var closesOnTheSame = 0;
        var opens = new int[length];
        for (var pass = 1; pass < passes; pass++)
        {
            var order = Draw(sequence, length);
            Assert.NotEqual(previous[^1], order[0]);
            opens[order[0]]++;
            if (order[^1] == previous[^1])
            {
                closesOnTheSame++;
            }
            previous = order;
        }
        var rate = (double)closesOnTheSame / passes;
        // Two times in n is 0.667 for length 3 and 0.5 for length 4. Without the swap the rate
        // would be near 0.333 or 0.25, far outside the margin.
        Assert.InRange(rate, 2.0 / length - 0.015, 2.0 / length + 0.015);
        // Swapping must not favour an opening index: each should open about 10000 passes for
        // length 3 or 7500 for length 4, within ten percent.
        Assert.All(opens, n => Assert.InRange(n, passes / length * 0.9, passes / length * 1.1));
    }

    [Fact]
    public void Sequence_RefusesAnEmptyBag()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sequence(0, new EngineRandom(1)));
    }

    /// <summary>
    /// Refreshes TimeHelper from inside the engine's callbacks and records what game code would
    /// read there. The copy must come before the reading, or each entry would hold the previous
    /// callback's values.
    /// </summary>
    private sealed class TimeProbe : Component
    {
        public readonly List<(float Time, float Delta)> Frames = [];
        public readonly List<(float Time, float Delta)> Steps = [];

        protected override void Update()
        {
            TimeHelper.Update();
            Frames.Add((TimeHelper.Time, TimeHelper.DeltaTime));
        }

        protected override void FixedUpdate()
        {
            TimeHelper.FixedUpdate();
            Steps.Add((TimeHelper.Time, TimeHelper.DeltaTime));
        }
    }

    [Fact]
    public void TimeHelper_CopiesFrameAndStepTimes_AndScaledTimeLagsRealTimeInSlowMotion()
    {
        TimeProbe? probe = null;
        using var host = CoreFixture.Host(_ => probe = new SceneObject("Probe").AddComponent<TimeProbe>());
        host.App.Time.FixedDeltaTime = 0.02f;
        host.RunFrames(30);
        host.App.Time.TimeScale = 0.5f;
        host.RunFrames(30);

        var frame = 1f / 60f;
        Assert.Equal(frame * 0.5f, probe!.Frames[^1].Delta, 5);
        // Thirty frames at full speed and thirty at half speed make 30 + 15 = 45 frames of scaled
        // time, 0.75 s, while unscaled time below counts all 60, 1 s.
        Assert.Equal(frame * 45f, probe.Frames[^1].Time, 3);
        Assert.Equal(frame, TimeHelper.UnscaledDeltaTime, 5);
        Assert.Equal(frame * 60f, TimeHelper.UnscaledTime, 3);
        Assert.Equal(0.02f, TimeHelper.FixedDeltaTime);
        // Inside a fixed step DeltaTime is the step length, whatever the frame length or time
        // scale.
        Assert.All(probe.Steps, s => Assert.Equal(0.02f, s.Delta));
        Assert.Equal(host.App.Time.FixedTime, probe.Steps[^1].Time);
    }

    [Fact]
    public void TimeHelper_Init_ZeroesTheTimes_AndCachesOneWaitPerDuration()
    {
        // Copies from a time object that belongs to no host, giving a non-zero value so that the
        // zeroing by Init can be seen.
        TimeHelper.CopyFrom(new Engine.Core.Time { FixedDeltaTime = 0.05f });
        Assert.Equal(0.05f, TimeHelper.FixedDeltaTime);
        var cached = TimeHelper.GetWaitForSeconds(2.5f);
        Assert.Same(cached, TimeHelper.GetWaitForSeconds(2.5f));
        Assert.NotSame(cached, TimeHelper.GetWaitForSeconds(2.25f));
        Assert.Equal(1f, TimeHelper.WaitForOneSecond.Seconds);

        TimeHelper.Init();

        Assert.Equal((0f, 0f, 0f, 0f, 0f),
            (TimeHelper.Time, TimeHelper.UnscaledTime, TimeHelper.DeltaTime, TimeHelper.UnscaledDeltaTime, TimeHelper.FixedDeltaTime));
        // Must be checked before the next line, since asking for a wait fills the map again. That
        // request then yields a new object, which shows the old one was dropped.
        Assert.Empty(TimeHelper.WaitForSecondsMap);
        Assert.NotSame(cached, TimeHelper.GetWaitForSeconds(2.5f));
    }

    [Fact]
    public void Layers_ResolveEveryNameFromTheLayerTable()
    {
        // Has to run before the layer fields are read below, as it fills them by name.
        Layers.Init();

        var resolved = new Dictionary<string, int>
        {
            ["Default"] = Layers.Default, ["CharacterController"] = Layers.CharacterController,
            ["Ragdoll"] = Layers.Ragdoll, ["DriverDoor"] = Layers.DriverDoor, ["Pickup"] = Layers.Pickup,
            ["ShopItem"] = Layers.ShopItem, ["ActivationTrigger"] = Layers.ActivationTrigger, ["Ground"] = Layers.Ground,
            ["RCC"] = Layers.RCC, ["MissionNPC"] = Layers.MissionNPC, ["BuildObject"] = Layers.BuildObject,
            ["CargoDrop"] = Layers.CargoDrop,
        };
        foreach (var (name, layer) in resolved)
        {
            Assert.Equal(LayerMask.NameToLayer(name), layer);
            // A layer must fit one bit of a 32-bit mask, so 0 to 31 is the whole range.
            Assert.InRange(layer, 0, 31);
        }
        Assert.Equal(resolved.Count, resolved.Values.Distinct().Count());
        // Init set the engine's table up from the game's: every layer reads back under the game's name.
        Assert.Equal(Layers.Names, Enumerable.Range(0, LayerMask.LayerCount).Select(LayerMask.LayerToName));
        // Pins three actual numbers. The checks above compare names with the table and would still
        // pass if the table's order changed.
        Assert.Equal((14, 9, 15), (Layers.Ground, Layers.Ragdoll, Layers.RCC));
    }

    [Fact]
    public void SetLayerRecursively_ReachesEveryDescendant_NotOnlyDirectChildren()
    {
        var root = SceneObject.Template("Root");
        var child = new SceneObject("Child", root.Transform);
        var grandchild = new SceneObject("Grandchild", child.Transform);
        var inactive = new SceneObject("Inactive", grandchild.Transform);
        // The deepest object is switched off to show that inactive descendants get the layer too.
        inactive.SetActive(false);

        UtilityMethods.SetLayerRecursively(root, 17);

        Assert.All(new[] { root, child, grandchild, inactive }, o => Assert.Equal(17, o.Layer));
    }

    /// <summary>
    /// Writes "released" from the iterator's finally block. That block runs when the values run
    /// out, or when the enumerator is disposed halfway, so only a loop that is broken off proves
    /// disposal.
    /// </summary>
    private sealed class OnceEnumerable(List<string> log) : IEnumerable<int>
    {
        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                yield return 1;
                yield return 2;
                yield return 3;
            }
            finally
            {
                log.Add("released");
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void ForEach_VisitsInOrder_AndReleasesTheEnumeratorWhenTheActionThrows()
    {
        var log = new List<string>();
        UtilityMethods.ForEach(new OnceEnumerable(log), i => log.Add(i.ToString()));
        Assert.Equal(["1", "2", "3", "released"], log);

        log.Clear();
        // The action throws on 2, so 3 is never visited, the enumerator is still released, and the
        // exception reaches the caller.
        Assert.Throws<InvalidOperationException>(() => UtilityMethods.ForEach(new OnceEnumerable(log), i =>
        {
            log.Add(i.ToString());
            if (i == 2)
            {
                throw new InvalidOperationException();
            }
        }));
        Assert.Equal(["1", "2", "released"], log);
    }

    [Fact]
    public void BoundsForRenderers_EnclosesTheActiveRenderersOnly()
    {
        SceneObject? root = null;
        using var host = CoreFixture.Host(_ =>
        {
            root = new SceneObject("Root");
            root.AddComponent<MeshRenderer>().Mesh = ProceduralMeshes.Box(2f, 2f, 2f);
            var right = new SceneObject("Right", root.Transform);
            right.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            right.AddComponent<MeshRenderer>().Mesh = ProceduralMeshes.Box(2f, 2f, 2f);
            var hidden = new SceneObject("Hidden", root.Transform);
            hidden.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            hidden.AddComponent<MeshRenderer>().Mesh = ProceduralMeshes.Box(2f, 2f, 2f);
            hidden.SetActive(false);
        });

        var bounds = UtilityMethods.GetBoundsForRenderers(root!);

        // A box of size 2 reaches 1 each way, so Root spans -1 to 1 and Right, at x = 10, reaches
        // 11. Counting Hidden would pull the lowest z down to -51.
        Assert.Equal(new Vector3(-1f, -1f, -1f), bounds.Min);
        Assert.Equal(new Vector3(11f, 1f, 1f), bounds.Max);
    }

    [Fact]
    public void BoundsForRenderers_TakesInInstancedPlacements_AndSkipsInstancedRenderersThatDrawNothing()
    {
        SceneObject? trees = null;
        using var host = CoreFixture.Host(_ =>
        {
            trees = new SceneObject("Trees");
            trees.Transform.Position = new Vector3(100f, 0f, 0f);
            var row = trees.AddComponent<InstancedRenderer>();
            row.Mesh = ProceduralMeshes.Box(2f, 2f, 2f);
            row.Matrices.Add(Matrix4x4.CreateTranslation(0f, 0f, 5f));
            row.Matrices.Add(Matrix4x4.CreateTranslation(0f, 4f, 20f));
            row.MarkChanged();
            var empty = new SceneObject("Empty", trees.Transform);
            empty.Transform.LocalPosition = new Vector3(0f, -30f, 0f);
            empty.AddComponent<InstancedRenderer>().Mesh = ProceduralMeshes.Box(2f, 2f, 2f);
        });

        var bounds = UtilityMethods.GetBoundsForRenderers(trees!);

        // Placements are relative to the object at x = 100, giving 99 to 101. Heights 0 and 4 span
        // -1 to 5, and depths 5 and 20 span 4 to 21. Empty has a mesh but no matrices; counting it
        // would pull the lowest y to -31.
        Assert.Equal(new Vector3(99f, -1f, 4f), bounds.Min);
        Assert.Equal(new Vector3(101f, 5f, 21f), bounds.Max);
    }

    /// <summary>
    /// The mobile option turns a desktop run mobile, removing the cursor and adding ads, yet it
    /// stays quittable. The web player has ads without being mobile, and Apple TV sets only the
    /// Apple flag.
    /// </summary>
    [Theory]
    [InlineData(GamePlatform.LinuxPlayer, false, false, true, true, false, false)]
    [InlineData(GamePlatform.LinuxPlayer, true, true, false, true, true, false)]
    [InlineData(GamePlatform.WindowsPlayer, false, false, true, true, false, false)]
    [InlineData(GamePlatform.MacPlayer, false, false, true, true, false, true)]
    [InlineData(GamePlatform.Editor, false, false, true, true, false, false)]
    [InlineData(GamePlatform.WebPlayer, false, false, true, false, true, false)]
    [InlineData(GamePlatform.AndroidPlayer, false, true, false, false, true, false)]
    [InlineData(GamePlatform.IPhonePlayer, false, true, false, false, true, true)]
    [InlineData(GamePlatform.AppleTvPlayer, false, false, false, false, false, true)]
    [InlineData(GamePlatform.UniversalWindowsArm, false, false, true, true, false, false)]
    public void PlatformFlags_FollowThePlatformAndTheMobileOption(GamePlatform platform, bool forceMobile,
        bool mobile, bool cursor, bool quittable, bool ads, bool apple)
    {
        var flags = PlatformFlags.For(platform, forceMobile);

        Assert.Equal((mobile, cursor, quittable, ads, apple),
            (flags.IsMobilePlatform, flags.IsPlatformWithCursor, flags.IsPlatformQuittable, flags.IsPlatformWithAds, flags.IsApplePlatform));
        // These three flags depend on the platform alone, so the mobile option must not change
        // them.
        Assert.Equal(platform == GamePlatform.WebPlayer, flags.IsWebGLPlatform);
        Assert.Equal(platform == GamePlatform.Editor, flags.IsEditor);
        Assert.Equal(platform.ToString().StartsWith("UniversalWindows", StringComparison.Ordinal), flags.IsWSAPlatform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlatformFlags_OfThisDesktopRun_TakeTheMobileOptionFromTheRunsOptions(bool forceMobile)
    {
        var flags = PlatformFlags.Init(new ApplicationOptions { ForceMobile = forceMobile });

        Assert.Same(flags, PlatformFlags.Current);
        // IsApplePlatform is left out because its value depends on the desktop the tests run on.
        Assert.Equal((forceMobile, !forceMobile, true, forceMobile, false),
            (flags.IsMobilePlatform, flags.IsPlatformWithCursor, flags.IsPlatformQuittable, flags.IsPlatformWithAds, flags.IsWebGLPlatform));
    }
}
