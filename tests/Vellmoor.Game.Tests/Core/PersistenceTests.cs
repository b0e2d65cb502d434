/*
 * Checks how player values, owned prop types, preferences and the tutorial flag travel between
 * memory and a KeyValueStore, and whether a change is announced before or after it is written. The
 * constructor connects handlers that record each message together with what the store holds at
 * that moment, so one entry in posts shows both facts. Most player tests fill the store, call Load
 * to read it into the static PlayerPersistentData, change a value, then compare posts and store.
 * The data classes are static, so a test has to call their Init with its own store before using
 * them.
 */
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Storage;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.Platform;
using Vellmoor.Game.Economy;

namespace Vellmoor.Game.Tests.Core;

[Collection("Game")]
public sealed class PersistenceTests : IDisposable
{
    private readonly CoreFixture fixture = new();
    private readonly KeyValueStore store = new();
    private readonly List<string> posts = [];

    /// <summary>
    /// The default of -1 marks a key that has not been written, which a default of 0 could not tell
    /// apart from a stored zero.
    /// </summary>
    public PersistenceTests()
    {
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, change => posts.Add($"money {change} stored {store.GetInt("money", -1)}"));
        GlobalHub.Connect(Messages.PlayerAmmoChanged, () => posts.Add($"ammo stored {store.GetInt("player_ammo", -1)}"));
        GlobalHub.Connect(Messages.PlayerGrenadeChanged, () => posts.Add($"grenade stored {store.GetInt("player_grenade", -1)}"));
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The clear has to follow Init, because loading a stored grenade count posts a message that
    /// would otherwise appear in the test's own list.
    /// </summary>
    private void Load()
    {
        PlayerPersistentData.Init(store);
        posts.Clear();
        store.Flush();
    }

    /// <summary>
    /// The handler still reads 120 from the store while it is told of -50: money is announced first
    /// and written afterwards, ending at 120 - 50 = 70.
    /// </summary>
    [Fact]
    public void Purchase_PostsTheNegativeChange_AndStoresTheNewAmount()
    {
        store.SetInt("money", 120);
        Load();

        PlayerPersistentData.Money -= 50;

        Assert.Equal(["money -50 stored 120"], posts);
        Assert.Equal(70, store.GetInt("money"));
    }

    [Fact]
    public void SettingAnUnchangedValue_PostsNothing_AndWritesNothing()
    {
        store.SetInt("money", 5);
        store.SetInt("player_ammo", 6);
        store.SetInt("player_grenade", 7);
        PlayerPersistentData.Init(store);
        posts.Clear();
        // Emptying the store leaves 5, 6 and 7 in memory only, so any write made by the
        // assignments below would show up as a count above zero.
        store.DeleteAll();

        PlayerPersistentData.Money = 5;
        PlayerPersistentData.PlayerAmmo = 6;
        PlayerPersistentData.PlayerGrenade = 7;

        Assert.Empty(posts);
        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// The two setters work in opposite order. The ammo handler finds no stored value yet (-1),
    /// while the grenade handler already reads the new 2. A handler that reads the store depends on
    /// this.
    /// </summary>
    [Fact]
    public void AmmoIsAnnouncedBeforeItIsStored_GrenadesAfter()
    {
        Load();

        PlayerPersistentData.PlayerAmmo = 30;
        PlayerPersistentData.PlayerGrenade = 2;

        Assert.Equal(["ammo stored -1", "grenade stored 2"], posts);
        Assert.Equal(30, store.GetInt("player_ammo"));
    }

    /// <summary>
    /// Money is written after its post, so an exception from a handler could prevent the write. The
    /// setter must store 400 all the same and still let the exception reach the caller.
    /// </summary>
    [Fact]
    public void MoneyHandlerThatThrows_StillLeavesTheNewAmountStored()
    {
        Load();
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, _ => throw new InvalidOperationException("handler fault"));

        Assert.Throws<InvalidOperationException>(() => PlayerPersistentData.Money = 400);

        Assert.Equal(400, store.GetInt("money"));
    }

    /// <summary>
    /// Setting 100 posts a change of 100, and the handler raises the amount to 110 before the outer
    /// setter has written. The nested change is 10, so the condition stops further recursion. The
    /// outer write must then use the current amount; writing its own 100 would overwrite the 110.
    /// </summary>
    [Fact]
    public void MoneyChangedAgainInsideItsOwnHandler_StoresTheLatestAmount()
    {
        Load();
        GlobalHub.Connect<int>(Messages.PlayerMoneyChanged, change =>
        {
            if (change == 100)
            {
                PlayerPersistentData.Money += 10;
            }
        });

        PlayerPersistentData.Money = 100;

        Assert.Equal(110, PlayerPersistentData.Money);
        Assert.Equal(110, store.GetInt("money"));
    }

    [Fact]
    public void Loading_AnnouncesStoredGrenadesOnly_AndReadsEverything()
    {
        store.SetInt("money", 900);
        store.SetInt("player_ammo", 12);
        store.SetInt("player_grenade", 3);
        store.SetString("owned_prop_types", "MP40;Grenade");

        PlayerPersistentData.Init(store);

        // Money and ammo are loaded as well but stay silent; only the grenade count is announced,
        // after its value is in place.
        Assert.Equal(["grenade stored 3"], posts);
        Assert.Equal((900, 12, 3), (PlayerPersistentData.Money, PlayerPersistentData.PlayerAmmo, PlayerPersistentData.PlayerGrenade));
        Assert.Equal(new HashSet<PropType> { PropType.MP40, PropType.Grenade }, PlayerPersistentData.OwnedPropTypes);

        posts.Clear();
        var fresh = new KeyValueStore();
        // Loading from an empty store must replace everything held from the first load. Grenades
        // go from 3 to 0 here without a post.
        PlayerPersistentData.Init(fresh);
        Assert.Empty(posts);
        Assert.Equal((0, 0, 0), (PlayerPersistentData.Money, PlayerPersistentData.PlayerAmmo, PlayerPersistentData.PlayerGrenade));
        Assert.Empty(PlayerPersistentData.OwnedPropTypes);
    }

    /// <summary>
    /// The stored text is split at semicolons and each piece must equal a member name exactly. In
    /// "mp40;2;Grenade " the first has the wrong case, the second is a number and the third ends in
    /// a space, so nothing loads. An unknown piece such as Rocket does not stop the ones after it,
    /// duplicates collapse, and None is dropped although it is a member.
    /// </summary>
    [Theory]
    [InlineData("MP40;;Rocket;Grenade", new[] { PropType.MP40, PropType.Grenade })]
    [InlineData("", new PropType[0])]
    [InlineData(";;;", new PropType[0])]
    [InlineData("None;BaseballBat", new[] { PropType.BaseballBat })]
    [InlineData("mp40;2;Grenade ", new PropType[0])]
    [InlineData("BaseballBat;BaseballBat", new[] { PropType.BaseballBat })]
    public void OwnedPropTypes_LoadOnlyPiecesThatNameAValue(string stored, PropType[] expected)
    {
        store.SetString("owned_prop_types", stored);

        PlayerPersistentData.Init(store);

        Assert.Equal(expected.ToHashSet(), PlayerPersistentData.OwnedPropTypes);
        Assert.DoesNotContain(PropType.None, PlayerPersistentData.OwnedPropTypes);
    }

    [Fact]
    public void OwnedPropTypes_AreRewrittenOnlyWhenTheSetChanges()
    {
        Load();

        PlayerPersistentData.AddOwnedPropType(PropType.MP40);
        PlayerPersistentData.AddOwnedPropType(PropType.Grenade);
        Assert.Equal("MP40;Grenade", store.GetString("owned_prop_types"));

        // The marker is put straight into the store, so any rewrite replaces it. The set in memory
        // still holds MP40 and Grenade, so adding MP40, removing an absent bat and adding None
        // must leave the marker alone.
        store.SetString("owned_prop_types", "marker");
        PlayerPersistentData.AddOwnedPropType(PropType.MP40);
        PlayerPersistentData.RemoveOwnedPropType(PropType.BaseballBat);
        PlayerPersistentData.AddOwnedPropType(PropType.None);
        Assert.Equal("marker", store.GetString("owned_prop_types"));
        Assert.DoesNotContain(PropType.None, PlayerPersistentData.OwnedPropTypes);

        // A real change writes the whole set from memory again, which also replaces the marker.
        PlayerPersistentData.RemoveOwnedPropType(PropType.MP40);
        Assert.Equal("Grenade", store.GetString("owned_prop_types"));
    }

    /// <summary>
    /// The bat and the MP40 are lost in every case. Grenade stays for a count of 1 or 2 and goes at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(2, "Grenade")]
    [InlineData(1, "Grenade")]
    [InlineData(0, "")]
    public void ClearingOnDeath_KeepsGrenadeOnlyWhileGrenadesAreLeft(int grenades, string stored)
    {
        Load();
        PlayerPersistentData.AddOwnedPropType(PropType.BaseballBat);
        PlayerPersistentData.AddOwnedPropType(PropType.MP40);
        PlayerPersistentData.AddOwnedPropType(PropType.Grenade);
        PlayerPersistentData.PlayerGrenade = grenades;

        PlayerPersistentData.ClearOwnedPropTypes();

        // The "missing" default separates a key that was written with an empty list from a key
        // that is not there at all.
        Assert.Equal(stored, store.GetString("owned_prop_types", "missing"));
        Assert.Equal(stored == "" ? 0 : 1, PlayerPersistentData.OwnedPropTypes.Count);
    }

    /// <summary>
    /// Saved games from earlier builds are read back under these exact strings; one changed letter and the player
    /// silently loses that value.
    /// </summary>
    [Theory]
    [InlineData(StoreKeys.InterfaceSizeHasBeenSetAutomatically, "InterfaceSizeHasBeenSetAutomatically")]
    [InlineData(StoreKeys.PlayerSkin, "playerSkin")]
    [InlineData(StoreKeys.PlayerMaterial, "playerMaterial")]
    [InlineData(StoreKeys.HatSkin, "hatSkin")]
    [InlineData(StoreKeys.HairSkin, "hairSkin")]
    [InlineData(StoreKeys.FacialHairSkin, "facialHairSkin")]
    [InlineData(StoreKeys.MaskSkin, "maskSkin")]
    [InlineData(StoreKeys.BackSkin, "backSkin")]
    [InlineData(StoreKeys.CarSkin, "carSkin")]
    [InlineData(StoreKeys.CarMaterial, "carMaterial")]
    [InlineData(StoreKeys.UserMissionData, "user-mission-data")]
    [InlineData(StoreKeys.HasRequestedStoreReview, "HasRequestedStoreReview")]
    public void KeysKeptForOtherFeatures_AreTheStringsEarlierSavesUse(string key, string saved)
    {
        Assert.Equal(saved, key);
    }

    /// <summary>
    /// A price of 0 means owned without looking for a mark. Otherwise only a stored 1 counts: 2
    /// does not, and neither does a missing key.
    /// </summary>
    [Theory]
    [InlineData(0, null, true)]
    [InlineData(500, null, false)]
    [InlineData(500, 1, true)]
    [InlineData(500, 2, false)]
    public void CustomizationItem_IsOwnedWhenFreeOrMarkedPurchased(int price, int? purchased, bool owned)
    {
        if (purchased is { } value)
        {
            store.SetInt("RedCapPurchased", value);
        }
        Load();

        // Name and ProductId differ on purpose: the mark is found under ProductId plus
        // "Purchased", here "RedCapPurchased", and not under the name.
        var item = new Vellmoor.Game.Customisation.BaseCustomizationData { Name = "Red_Cap", ProductId = "RedCap", ProductInGameCurrencyPrice = price };
        Assert.Equal(owned, PlayerPersistentData.IsCustomizationItemOwned(item));
    }

    /// <summary>
    /// The default matters only while the key is missing. Once something is stored, 1 reads as
    /// true, and 0, 2 and -1 read as false even with a default of true.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void BoolPref_ReadsTrueOnlyForAStoredOne(int? stored, bool defaultValue, bool expected)
    {
        if (stored is { } value)
        {
            store.SetInt("flag", value);
        }

        Assert.Equal(expected, new BoolPref(store, "flag", defaultValue).CurrentValue);
        // Reading must not write the default back, so the key exists afterwards only if the test
        // stored it.
        Assert.Equal(stored is not null, store.HasKey("flag"));
    }

    /// <summary>
    /// Unlike money, a preference is written before its listeners run: the first listener already
    /// reads 2 from the store.
    /// </summary>
    [Fact]
    public void Prefs_StoreAtOnceAndTellListenersInOrder_ButNotForTheSameValue()
    {
        var heard = new List<string>();
        var level = new IntPref(store, "MusicLevel", 1);
        var sound = new BoolPref(store, "SoundEnabled", true);
        level.ValueChanged += v => heard.Add($"first {v} stored {store.GetInt("MusicLevel", -1)}");
        level.ValueChanged += v => heard.Add($"second {v}");
        sound.ValueChanged += v => heard.Add($"sound {v}");

        level.CurrentValue = 1;
        sound.CurrentValue = true;
        Assert.Empty(heard);
        // Assigning a value equal to the default counts as no change, so the keys are not even
        // created.
        Assert.Equal(0, store.Count);

        level.CurrentValue = 2;
        sound.CurrentValue = false;
        Assert.Equal(["first 2 stored 2", "second 2", "sound False"], heard);
        Assert.Equal(0, store.GetInt("SoundEnabled", -1));
        Assert.Equal(2, new IntPref(store, "MusicLevel", 1).CurrentValue);
    }

    /// <summary>
    /// Each row holds a function instead of a value, so the preference is looked up when the test
    /// calls it, after Init. Booleans are turned into 1 or 0 so that one test can cover both kinds.
    /// </summary>
    public static TheoryData<string, Func<int>, int> IntDefaults => new()
    {
        { "MouseSensitivity", () => UserPreferences.MouseSensitivity.CurrentValue, 2 },
        { "SteeringMethod", () => UserPreferences.SteeringMethod.CurrentValue, 0 },
        { "SteeringSensitivity", () => UserPreferences.SteeringSensitivity.CurrentValue, 1 },
        { "MusicLevel", () => UserPreferences.MusicLevel.CurrentValue, 1 },
        { "InterfaceSize", () => UserPreferences.InterfaceSize.CurrentValue, 2 },
        { "QualityPreset", () => UserPreferences.QualityPreset.CurrentValue, -1 },
        { "PhysicsQuality", () => UserPreferences.PhysicsQuality.CurrentValue, 1 },
        { "SoundEnabled", () => UserPreferences.SoundEnabled.CurrentValue ? 1 : 0, 1 },
        { "DisableZombies", () => UserPreferences.DisableZombies.CurrentValue ? 1 : 0, 0 },
        { "SloMoAfterCollisionEnabled", () => UserPreferences.SloMoAfterCollisionEnabled.CurrentValue ? 1 : 0, 1 },
    };

    [Theory]
    [MemberData(nameof(IntDefaults))]
    public void Settings_ReadTheirDefaultsWhenMissing_AndTheStoredValueOtherwise(string key, Func<int> read, int expected)
    {
        UserPreferences.Init(store);
        Assert.Equal(expected, read());

        // Picks a number that differs from the default and is valid for booleans too: a default of
        // 1 becomes 0, and others become 1, such as 2 for MouseSensitivity or -1 for
        // QualityPreset.
        store.SetInt(key, expected == 1 ? 0 : 1);
        UserPreferences.Init(store);
        Assert.Equal(expected == 1 ? 0 : 1, read());
    }

    [Theory]
    [InlineData(GamePlatform.WebPlayer, 1)]
    [InlineData(GamePlatform.LinuxPlayer, 2)]
    [InlineData(GamePlatform.AndroidPlayer, 2)]
    public void FreshInstall_StartsWithLowMouseSensitivityOnlyOnTheWebPlayer(GamePlatform platform, int expected)
    {
        // The platform has to be set before the preferences are loaded, since the default
        // sensitivity depends on it.
        PlatformFlags.Init(PlatformFlags.For(platform, forceMobilePlatform: false));

        UserPreferences.Init(store);

        Assert.Equal(expected, UserPreferences.MouseSensitivity.CurrentValue);
    }

    /// <summary>
    /// The second Init must leave the earlier listener unheard, while a change made afterwards
    /// still reaches the store.
    /// </summary>
    [Fact]
    public void SettingsInit_DropsListenersOfThePreviousScene()
    {
        UserPreferences.Init(store);
        var heard = 0;
        UserPreferences.InterfaceSize.ValueChanged += _ => heard++;

        UserPreferences.Init(store);
        UserPreferences.InterfaceSize.CurrentValue = 0;

        Assert.Equal(0, heard);
        Assert.Equal(0, store.GetInt("InterfaceSize", -1));
    }

    [Fact]
    public void TutorialFlag_IsStoredAsOneAtOnce()
    {
        PersistentData.Init(store);
        Assert.False(PersistentData.FtueCompleted.CurrentValue);

        PersistentData.FtueCompleted.CurrentValue = true;

        Assert.Equal(1, store.GetInt("FtueCompleted"));
        // Loading again from the same store shows that the flag comes back from the saved 1 and
        // not from memory.
        PersistentData.Init(store);
        Assert.True(PersistentData.FtueCompleted.CurrentValue);
    }

    [Fact]
    public void WithoutAStoreOrARunningGame_ValuesStillWork_AndTheLossIsLogged()
    {
        // Making and dropping a game leaves none running on this thread.
        new Vellmoor.Engine.Core.Application().Dispose();

        // Without a store argument and with no running game there is nowhere to save. The value
        // must still work in memory, and the error log is the only sign of the loss.
        PlayerPersistentData.Init();
        PlayerPersistentData.Money = 10;

        Assert.Equal(10, PlayerPersistentData.Money);
        Assert.True(fixture.LogSink.Contains(LogLevel.Error, "will not be saved"));
    }
}
