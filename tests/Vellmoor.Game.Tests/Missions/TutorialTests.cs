/*
 * Plays the first-time introduction in the full game scene with a short script of three lines, and
 * checks what the player sees, which messages go out and what is stored. A test makes the game,
 * connects the recorder, then starts play, in that order, so that the first line's enter message
 * is caught. From there it moves on by key, click or skip until the game reaches the on-foot
 * state. The messages run over static hubs and the completed flag is static too, so these tests
 * share one collection and do not run side by side.
 */
using System.Numerics;
using Vellmoor.Engine.Input;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Tests.Boot;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.Missions;

/// <summary>The first-time introduction on the game scene as it starts from a fresh store.</summary>
[Collection("Game")]
public sealed class TutorialTests
{
    /// <summary>Three lines: the second has no text of its own, the last ends the introduction.</summary>
    private static readonly TutorialContent ThreeLines = TutorialContent.Defaults with
    {
        CameraTweenSeconds = 0.5f,
        Introduction =
        [
            new("第一句", new TutorialShot(CityLandmarks.FtueCameraPoint), FtueMessage.SpawnCitizen, FtueMessage.None),
            new("", new TutorialShot(CityLandmarks.FtueCitizenSpawn, new Vector3(0f, 12f, -10f), CityLandmarks.FtueCitizenSpawn),
                FtueMessage.SpawnZombie, FtueMessage.DespawnZombie),
            new("第三句", null, FtueMessage.None, FtueMessage.ExitFtue),
        ],
    };

    /// <summary>
    /// Giving the same path to several games in turn lets a later one read what an earlier one
    /// stored.
    /// </summary>
    private static GameFixture Game(string? storePath = null) =>
        new(storePath: storePath, sceneOptions: o => o with { Tutorial = ThreeLines });

    /// <summary>
    /// Returns a live list that grows as messages are posted, so it can be checked again after each
    /// step. Call it before Start, which already triggers the first enter message.
    /// </summary>
    private static List<FtueMessage> Record()
    {
        var posts = new List<FtueMessage>();
        foreach (var message in Enum.GetValues<FtueMessage>())
        {
            // The loop variable is new in each round, so each handler adds its own message and not
            // the last one.
            MessageHubs.Ftue.Connect(message, () => posts.Add(message));
        }
        return posts;
    }

    /// <summary>
    /// Fits only a store in which the introduction is not yet completed; otherwise the game goes
    /// straight to play and the state check here fails.
    /// </summary>
    private static FtueUiPresenter Start(GameFixture game)
    {
        GlobalHub.Post(Messages.StartGameRequested);
        game.Host.RunFrames(1);
        Assert.Equal(("FtueState", "FtueUiState"), game.Pair);
        return game.Find<FtueUiPresenter>();
    }

    [Fact]
    public void TheIntroduction_TypesEachLine_MovesTheCamera_PostsItsMessages_AndEndsInPlayWithTheFlagStored()
    {
        using var game = Game();
        var posts = Record();
        var ftue = Start(game);
        var line = ftue.typewriter!.Target!;
        Assert.Equal(0, ftue.currentStepIndex);
        Assert.Equal([FtueMessage.SpawnCitizen], posts);
        // The whole line is in Content while typing still runs, so Content cannot tell how much
        // has been typed; IsTyping does.
        Assert.Equal("第一句", line.Content);
        Assert.True(ftue.typewriter.IsTyping);

        // A press in the first second is ignored; one after it goes on, though the prompt is not up yet.
        game.Host.RunFor(0.5f);
        game.Host.Press(Key.E);
        Assert.Equal(0, ftue.currentStepIndex);
        // Together with the half second before, this passes the one-second lock on the first line.
        game.Host.RunFor(0.6f);
        Assert.Equal(0f, ftue.continueText!.Color.A);
        game.Host.Press(Key.E);
        Assert.Equal(1, ftue.currentStepIndex);
        Assert.Equal([FtueMessage.SpawnCitizen, FtueMessage.SpawnZombie], posts);
        // No text of its own: the last line stays.
        Assert.Equal("第一句", line.Content);

        var camera = game.Find<FtueCamera>();
        var shot = ftue.currentStep!.cameraTarget!;
        // Longer than the camera move of 0.5 seconds set in ThreeLines, and long enough for the
        // prompt to appear.
        game.Host.RunFor(2.1f);
        Assert.Equal(1f, ftue.continueText.Color.A);
        Assert.True(Vector3.Distance(shot.Position, camera.Transform.Position) < 0.01f);
        // The shot is the landmark's position plus the offset from the script, so the camera ends
        // 12 above and 10 behind on Z.
        Assert.True(Vector3.Distance(shot.Position, CityLandmarkPosition(game, CityLandmarks.FtueCitizenSpawn) + new Vector3(0f, 12f, -10f)) < 0.01f);

        game.Host.Press(Key.E);
        // Leaving the second line posts its exit message. The third line has no enter message, so
        // nothing follows it here.
        Assert.Equal([FtueMessage.SpawnCitizen, FtueMessage.SpawnZombie, FtueMessage.DespawnZombie], posts);
        Assert.Equal("第三句", line.Content);
        Assert.False(PersistentData.FtueCompleted.CurrentValue);

        game.Host.RunFor(1.1f);
        game.Host.Press(Key.E);
        // The citizen was never taken away by a line: the end does it, before the game state hears of it.
        Assert.Equal([FtueMessage.DespawnCitizen, FtueMessage.ExitFtue], posts[^2..]);
        Assert.Single(posts, FtueMessage.ExitFtue);
        Assert.True(PersistentData.FtueCompleted.CurrentValue);
        // The flag must also be in the store, since that is what the next start of the game reads.
        Assert.Equal(1, game.Store.GetInt(StoreKeys.FtueCompleted));
        // The change of state may take some frames, so this waits up to five seconds for it and
        // gives the current pair as the failure text.
        game.Host.RunUntil(() => game.Pair == ("OnFootState", "OnFootUiState"), 5f, () => game.Pair.ToString());
        Assert.True(ftue.Ended);
        Assert.False(ftue.SceneObject.ActiveSelf);
        Assert.True(game.Find<MiniTutorialUiPresenter>().SceneObject.ActiveSelf);
    }

    private static Vector3 CityLandmarkPosition(GameFixture game, string name) =>
        game.Host.Scene.Find(name, includeInactive: true)!.Transform.Position;

    [Fact]
    public void OneClick_HeldLongerThanASecond_GoesOnOnce()
    {
        using var game = Game();
        var ftue = Start(game);
        game.Host.Platform.MoveMouse(new Vector2(640f, 300f));
        game.Host.RunFor(1.1f);

        game.Host.Platform.MouseButton(MouseButton.Left, true);
        // The button stays down past the second line's own one-second lock. If holding counted as
        // pressing, the index would reach 2.
        game.Host.RunFor(1.5f);
        game.Host.Platform.MouseButton(MouseButton.Left, false);
        game.Host.RunFrames(2);
        Assert.Equal(1, ftue.currentStepIndex);

        // The next click is a new press, and it goes on.
        game.Host.RunFor(0.5f);
        game.Host.Platform.MouseButton(MouseButton.Left, true);
        game.Host.RunFrames(1);
        game.Host.Platform.MouseButton(MouseButton.Left, false);
        game.Host.RunFrames(2);
        Assert.Equal(2, ftue.currentStepIndex);
    }

    /// <summary>
    /// Both ways of skipping have to leave the same messages, flag and state behind, so they share
    /// the checks at the end.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void Skipping_TakesTheDemonstrationCharactersAway_StoresTheFlag_AndStartsPlay(string how)
    {
        using var game = Game();
        var posts = Record();
        var ftue = Start(game);
        game.Host.RunFor(0.2f);
        // Tapping the key is not holding it.
        game.Host.Hold(Key.Escape, 0.5f);
        Assert.Equal([FtueMessage.SpawnCitizen], posts);

        if (how == "key")
        {
            // The half-second hold above did nothing; this one lasts over a second and skips.
            game.Host.Hold(Key.Escape, 1.1f);
        }
        else
        {
            // A real click on the button: its press is not also taken as going on to the next line.
            game.Host.RunFor(1f);
            var centre = ftue.skipButton!.RectTransform.ScreenRect.Center;
            // The screen rectangle and the mouse count Y from opposite edges, so the height is
            // turned over.
            game.Host.Platform.MoveMouse(new Vector2(centre.X, game.Host.App.ScreenHeight - centre.Y));
            game.Host.Platform.MouseButton(MouseButton.Left, true);
            game.Host.RunFrames(1);
            game.Host.Platform.MouseButton(MouseButton.Left, false);
            game.Host.RunFrames(1);
            Assert.Contains(game.Log.Entries, e => e.Message.Contains("skipped at line 1 of 3"));
        }
        Assert.Equal([FtueMessage.SpawnCitizen, FtueMessage.DespawnCitizen, FtueMessage.ExitFtue], posts);
        Assert.True(PersistentData.FtueCompleted.CurrentValue);
        game.Host.RunUntil(() => game.Pair == ("OnFootState", "OnFootUiState"), 5f, () => game.Pair.ToString());
        // Checked again after the change of state, because entering play must not end the
        // introduction a second time.
        Assert.Single(posts, FtueMessage.ExitFtue);
        Assert.True(ftue.Ended);
    }

    [Fact]
    public void AQuitInTheMiddle_ShowsTheIntroductionFromTheStartNextTime_AndOnceFinished_NeverAgain()
    {
        var folder = Directory.CreateTempSubdirectory("vellmoor-tutorial-");
        try
        {
            // Three games run one after another on this file. Each is disposed before the next
            // opens it, and flushes first where its state must carry over.
            var store = Path.Combine(folder.FullName, "store.json");
            using (var game = Game(store))
            {
                var ftue = Start(game);
                game.Host.RunFor(1.1f);
                game.Host.Press(Key.E);
                Assert.Equal(1, ftue.currentStepIndex);
                Assert.True(game.Store.Flush());
            }
            using (var game = Game(store))
            {
                // The first game got as far as the second line, but progress within the
                // introduction is not kept: only the flag counts, and it is still unset.
                Assert.False(PersistentData.FtueCompleted.CurrentValue);
                var posts = Record();
                var ftue = Start(game);
                Assert.Equal(0, ftue.currentStepIndex);
                Assert.Equal([FtueMessage.SpawnCitizen], posts);
                ftue.Skip();
                Assert.True(game.Store.Flush());
            }
            using (var game = Game(store))
            {
                var posts = Record();
                // Start cannot be used here, as it expects the introduction to come up.
                GlobalHub.Post(Messages.StartGameRequested);
                game.Host.RunUntil(() => game.Pair == ("OnFootState", "OnFootUiState"), 5f, () => game.Pair.ToString());
                Assert.Empty(posts);
                Assert.False(game.Find<FtueUiPresenter>().SceneObject.ActiveSelf);
                // The hints come only after an introduction in this run.
                Assert.False(game.Find<MiniTutorialUiPresenter>().SceneObject.ActiveSelf);
            }
        }
        finally
        {
            // Runs after the using blocks have closed their games, and also when a check fails, so
            // no folder is left behind.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void AnIntroductionWhoseLastLineForgetsToEndIt_StillEndsInPlay()
    {
        // The only line neither removes its citizen nor posts ExitFtue, so both have to come from
        // the end of the script.
        var content = ThreeLines with
        {
            Introduction = [new("只有一句", null, FtueMessage.SpawnCitizen, FtueMessage.None)],
        };
        using var game = new GameFixture(sceneOptions: o => o with { Tutorial = content });
        var posts = Record();
        Start(game);
        game.Host.RunFor(1.1f);
        game.Host.Press(Key.E);
        // Nobody despawned the citizen: the end does.
        Assert.Equal([FtueMessage.SpawnCitizen, FtueMessage.DespawnCitizen, FtueMessage.ExitFtue], posts);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("did not end it"));
        game.Host.RunUntil(() => game.Pair == ("OnFootState", "OnFootUiState"), 5f, () => game.Pair.ToString());
    }
}
