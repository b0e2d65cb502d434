/*
 * Pins down the delivery rules of MessageHub: who receives a post, in what order, and what happens
 * when handlers are added, removed or throw. Most tests connect handlers that append a tag to the
 * shared calls list, post, and compare the whole list, so a missing, extra or misplaced call fails
 * alike. xUnit builds a new instance for each test, so hub and calls start empty. GlobalHub and
 * MessageHubs are static and keep their handlers between tests, so the tests that use them call
 * Init first.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.Tests.Core;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters
/// because they share the static GlobalHub and Log.
/// </summary>
[Collection("Game")]
public sealed class MessageHubTests
{
    private class Character;

    private sealed class Pedestrian : Character;

    /// <summary>
    /// The members before Five only give it the number 5, the same as FtueMessage.ExitFtue.
    /// Removing or reordering them would end the collision that the id test depends on.
    /// </summary>
    private enum OtherIds
    {
        Zero,
        One,
        Two,
        Three,
        Four,
        Five,
    }

    /// <summary>
    /// With object as the id type, one hub accepts members of different enumerations and plain ints
    /// side by side.
    /// </summary>
    private readonly MessageHub<object> hub = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// Each use of A as an argument makes a new delegate, but delegates with the same target and
    /// method compare equal, so a later Disconnect can match an earlier Connect.
    /// </summary>
    private void A() => calls.Add("A");

    private void B() => calls.Add("B");

    private void C() => calls.Add("C");

    /// <summary>
    /// Connections are counted, not merged: two connects give two calls per post, and one
    /// disconnect takes away exactly one of them.
    /// </summary>
    [Fact]
    public void HandlerConnectedTwice_RunsTwicePerPost_AndNeedsTwoDisconnects()
    {
        hub.Connect(Messages.JumpButtonClicked, A);
        hub.Connect(Messages.JumpButtonClicked, A);
        hub.Post(Messages.JumpButtonClicked);
        Assert.Equal(["A", "A"], calls);

        calls.Clear();
        hub.Disconnect(Messages.JumpButtonClicked, A);
        hub.Post(Messages.JumpButtonClicked);
        Assert.Equal(["A"], calls);

        calls.Clear();
        hub.Disconnect(Messages.JumpButtonClicked, A);
        // This is the third disconnect for two connects. It finds nothing left to remove and must
        // pass quietly.
        hub.Disconnect(Messages.JumpButtonClicked, A);
        hub.Post(Messages.JumpButtonClicked);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Typed and untyped handlers are connected alternately on purpose. Connection order holds only
    /// within each group, so B, connected before int2, still runs after it.
    /// </summary>
    [Fact]
    public void TypedPost_RunsTypedHandlersInOrder_ThenUntypedInOrder()
    {
        hub.Connect(Messages.PlayerMoneyChanged, A);
        hub.Connect<int>(Messages.PlayerMoneyChanged, v => calls.Add($"int1:{v}"));
        hub.Connect(Messages.PlayerMoneyChanged, B);
        hub.Connect<int>(Messages.PlayerMoneyChanged, v => calls.Add($"int2:{v}"));

        hub.Post(Messages.PlayerMoneyChanged, -50);

        Assert.Equal(["int1:-50", "int2:-50", "A", "B"], calls);
    }

    /// <summary>
    /// Delivery depends on the type argument of Post, not on the runtime type of the object; the
    /// same pedestrian is posted both ways. Order follows connection and not how specific a handler
    /// is, so "base" runs before "derived".
    /// </summary>
    [Fact]
    public void PostOfADerivedType_ReachesHandlersOfItsBaseTypes_InConnectionOrder()
    {
        var pedestrian = new Pedestrian();
        hub.Connect<Character>(Messages.CharacterDied, _ => calls.Add("base"));
        hub.Connect<Pedestrian>(Messages.CharacterDied, _ => calls.Add("derived"));
        hub.Connect<object>(Messages.CharacterDied, _ => calls.Add("object"));
        hub.Connect(Messages.CharacterDied, A);

        hub.Post<Pedestrian>(Messages.CharacterDied, pedestrian);
        Assert.Equal(["base", "derived", "object", "A"], calls);

        // Declared as the base, the post cannot promise a pedestrian: the derived handler stays out.
        calls.Clear();
        hub.Post<Character>(Messages.CharacterDied, pedestrian);
        Assert.Equal(["base", "object", "A"], calls);
    }

    /// <summary>
    /// Value types get none of the base-type matching that classes get. The 7 would convert to long
    /// and box to object in ordinary C#, yet only the int handler runs.
    /// </summary>
    [Fact]
    public void ValuePayloads_MatchTheirExactTypeOnly()
    {
        hub.Connect<int>(Messages.PlayerMoneyChanged, v => calls.Add($"int:{v}"));
        hub.Connect<long>(Messages.PlayerMoneyChanged, v => calls.Add($"long:{v}"));
        hub.Connect<object>(Messages.PlayerMoneyChanged, v => calls.Add($"object:{v}"));

        hub.Post(Messages.PlayerMoneyChanged, 7);

        Assert.Equal(["int:7"], calls);
    }

    /// <summary>
    /// The payload is a string and the only typed handler wants a Character, so just A runs, once
    /// per post. Two posts of the same type must leave a single warning, which names both the
    /// message and the payload type.
    /// </summary>
    [Fact]
    public void PostThatNoHandlerTakes_IsLoggedOncePerType_AndReachesOnlyUntypedHandlers()
    {
        using var log = new CapturedLog();
        hub.Connect<Character>(Messages.CharacterDied, _ => calls.Add("base"));
        hub.Connect(Messages.CharacterDied, A);

        hub.Post(Messages.CharacterDied, "a string nobody typed for");
        hub.Post(Messages.CharacterDied, "and again");

        Assert.Equal(["A", "A"], calls);
        var warning = Assert.Single(log.Sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("CharacterDied", warning.Message, StringComparison.Ordinal);
        Assert.Contains("String", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DeclaredPayloadType_TakesSubtypePosts_AndLogsPostsAndHandlersThatCannotFit()
    {
        using var log = new CapturedLog();
        // The function tells the hub which payload type an id carries; null means that nothing is
        // declared for that id.
        var declaring = new MessageHub<Messages>(id => id == Messages.CharacterDied ? typeof(Character) : null);
        declaring.Connect<Character>(Messages.CharacterDied, _ => calls.Add("character"));
        declaring.Connect(Messages.CharacterDied, A);

        declaring.Post(Messages.CharacterDied, new Pedestrian());
        Assert.Equal(["character", "A"], calls);
        Assert.Empty(log.Sink.Entries);

        // Nobody listens for strings, yet a string can never be what this message carries: that is a fault to see.
        calls.Clear();
        declaring.Disconnect(Messages.CharacterDied, A);
        declaring.Post(Messages.CharacterDied, "not a character");
        Assert.Empty(calls);
        Assert.True(log.Sink.Contains(LogLevel.Warning, "carries Character"));

        log.Sink.Clear();
        // The warning must come from Connect itself: the sink was cleared just before, and nothing
        // is posted afterwards.
        declaring.Connect<string>(Messages.CharacterDied, _ => calls.Add("string"));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "never receives it"));
    }

    [Fact]
    public void GlobalHub_DeliversACharacterPostedAsItsOwnType_ToCharacterBaseHandlers()
    {
        GlobalHub.Init();
        CharacterBase? died = null;
        // The handler asks for the base class while the post below infers TestCharacter as its
        // type argument, so delivery needs the base-type matching.
        GlobalHub.Connect<CharacterBase>(Messages.CharacterDied, c => died = c);
        var character = new TestCharacter();

        GlobalHub.Post(Messages.CharacterDied, character);

        Assert.Same(character, died);
        // Drops the lambda above, which would otherwise stay connected in the static hub after
        // this test.
        GlobalHub.Init();
    }

    private sealed class TestCharacter : CharacterBase;

    private sealed class CapturedLog : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so Sink already exists when it is
        /// registered here. Dispose takes it out again, so entries logged later do not reach it.
        /// </summary>
        public CapturedLog() => Log.AddSink(Sink);

        public MemoryLogSink Sink { get; } = new();

        public void Dispose() => Log.RemoveSink(Sink);
    }

    /// <summary>
    /// The post must notice handlers appended while it is running. Looping over a copy taken at the
    /// start would give only "first".
    /// </summary>
    [Fact]
    public void HandlerConnectedDuringPost_RunsInThatSamePost()
    {
        hub.Connect(Messages.StartGame, () =>
        {
            calls.Add("first");
            hub.Connect(Messages.StartGame, B);
        });

        hub.Post(Messages.StartGame);

        Assert.Equal(["first", "B"], calls);
    }

    /// <summary>
    /// Removal shifts later handlers down while the post moves on to the next position. If A
    /// removes itself at position 0, B slides into 0 and the post continues at 1 with C, giving
    /// "A,C". When C removes itself nothing follows it, so nobody is skipped.
    /// </summary>
    [Theory]
    [InlineData("A", "A,C")]
    [InlineData("B", "A,B")]
    [InlineData("C", "A,B,C")]
    public void HandlerRemovingItselfDuringPost_SkipsTheOneThatMovesIntoItsPlace(string remover, string expected)
    {
        // The variables need a value before the lambdas capture them. Each lambda reads its own
        // variable when it runs, and by then it holds the delegate that was connected.
        Action a = null!, b = null!, c = null!;
        a = () => { A(); if (remover == "A") { hub.Disconnect(Messages.StartGame, a); } };
        b = () => { B(); if (remover == "B") { hub.Disconnect(Messages.StartGame, b); } };
        c = () => { C(); if (remover == "C") { hub.Disconnect(Messages.StartGame, c); } };
        hub.Connect(Messages.StartGame, a);
        hub.Connect(Messages.StartGame, b);
        hub.Connect(Messages.StartGame, c);

        hub.Post(Messages.StartGame);
        Assert.Equal(expected.Split(','), calls);

        calls.Clear();
        hub.Post(Messages.StartGame);
        // A skipped handler was only passed over, not disconnected: in the second post just the
        // remover is missing.
        Assert.Equal(new[] { "A", "B", "C" }.Where(x => x != remover), calls);
    }

    /// <summary>
    /// The exception stops the rest of the typed handlers and also the untyped A, which would have
    /// run after them.
    /// </summary>
    [Fact]
    public void ThrowingHandler_EndsThePost_AndTheExceptionReachesThePoster()
    {
        hub.Connect<bool>(Messages.PlayerIsWithinRangeOfNPC, _ => calls.Add("typed"));
        hub.Connect<bool>(Messages.PlayerIsWithinRangeOfNPC, _ => throw new InvalidOperationException("boom"));
        hub.Connect<bool>(Messages.PlayerIsWithinRangeOfNPC, _ => calls.Add("typed after"));
        hub.Connect(Messages.PlayerIsWithinRangeOfNPC, A);

        Assert.Throws<InvalidOperationException>(() => hub.Post(Messages.PlayerIsWithinRangeOfNPC, true));

        Assert.Equal(["typed"], calls);
    }

    /// <summary>
    /// All four ids have the number 5 but different types. If the hub compared numbers only, each
    /// post would run all four handlers and the list would hold sixteen entries instead of four.
    /// </summary>
    [Fact]
    public void IdsOfDifferentEnumerationsOrPlainNumbers_NeverMeet_EvenWithTheSameNumber()
    {
        var number = (int)FtueMessage.ExitFtue;
        hub.Connect(FtueMessage.ExitFtue, () => calls.Add("ftue"));
        hub.Connect((Messages)number, () => calls.Add("global"));
        hub.Connect(OtherIds.Five, () => calls.Add("other"));
        hub.Connect(number, () => calls.Add("int"));

        hub.Post(FtueMessage.ExitFtue);
        hub.Post((Messages)number);
        hub.Post(OtherIds.Five);
        hub.Post(number);

        Assert.Equal(["ftue", "global", "other", "int"], calls);
    }

    [Fact]
    public void DisconnectingUnknownHandlers_AndPostingToNobody_AreHarmless()
    {
        hub.Disconnect(Messages.AdClosed, A);
        hub.Disconnect<int>(Messages.AdClosed, _ => { });
        hub.Post(Messages.AdClosed);
        hub.Post(Messages.AdClosed, 3);
        Assert.Empty(calls);
    }

    /// <summary>
    /// One untyped and one typed handler sit on different ids, so clearing only one kind, or only
    /// one id, would fail.
    /// </summary>
    [Fact]
    public void DisconnectAll_ForgetsTypedAndUntypedHandlersOfEveryId()
    {
        hub.Connect(Messages.AdOpened, A);
        hub.Connect<string>(Messages.ShowNotificationText, s => calls.Add(s));
        hub.DisconnectAll();

        hub.Post(Messages.AdOpened);
        hub.Post(Messages.ShowNotificationText, "hello");

        Assert.Empty(calls);
    }

    /// <summary>
    /// Both delegates use the same method and differ only in their target. Matching on the method
    /// alone could remove the wrong counter, and the result would not be (1, 0).
    /// </summary>
    [Fact]
    public void Disconnect_MatchesTheBoundObjectAndMethod()
    {
        var first = new Counter();
        var second = new Counter();
        hub.Connect(Messages.RunMile, first.Count);
        hub.Connect(Messages.RunMile, second.Count);

        hub.Disconnect(Messages.RunMile, second.Count);
        hub.Post(Messages.RunMile);

        Assert.Equal((1, 0), (first.Calls, second.Calls));
    }

    private sealed class Counter
    {
        public int Calls { get; private set; }

        public void Count() => Calls++;
    }

    [Fact]
    public void GlobalHubInit_LeavesNoHandlerConnected_AndTheTwoHubsAreSeparate()
    {
        GlobalHub.Init();
        MessageHubs.Init();
        GlobalHub.Connect(Messages.StartGame, A);
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, _ => calls.Add("money"));
        MessageHubs.Ftue.Connect(FtueMessage.ExitFtue, B);
        // This id has the same number as ExitFtue but lives in the other hub, so C must stay
        // silent when the tutorial hub posts.
        GlobalHub.Connect((Messages)(int)FtueMessage.ExitFtue, C);

        MessageHubs.Ftue.Post(FtueMessage.ExitFtue);
        Assert.Equal(["B"], calls);

        calls.Clear();
        // Resets the global hub only; B in the tutorial hub has to survive until MessageHubs.Init
        // below.
        GlobalHub.Init();
        GlobalHub.Post(Messages.StartGame);
        GlobalHub.Post(Messages.PlayerMoneyChanged, 5);
        MessageHubs.Ftue.Post(FtueMessage.ExitFtue);
        Assert.Equal(["B"], calls);

        calls.Clear();
        MessageHubs.Init();
        MessageHubs.Ftue.Post(FtueMessage.ExitFtue);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Inserting or reordering members of FtueMessage would shift the numbers behind them, and
    /// these cases would then fail.
    /// </summary>
    [Theory]
    [InlineData(FtueMessage.None, 0)]
    [InlineData(FtueMessage.SpawnCitizen, 1)]
    [InlineData(FtueMessage.DespawnCitizen, 2)]
    [InlineData(FtueMessage.SpawnZombie, 3)]
    [InlineData(FtueMessage.DespawnZombie, 4)]
    [InlineData(FtueMessage.ExitFtue, 5)]
    public void TutorialIds_KeepTheirStoredNumbers(FtueMessage id, int number) => Assert.Equal(number, (int)id);
}
