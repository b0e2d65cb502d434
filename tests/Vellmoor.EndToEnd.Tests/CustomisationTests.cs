using System.Globalization;
using System.Text.Json;

namespace Vellmoor.EndToEnd.Tests;

/// <summary>
/// The customisation screens as a player meets them: through the shop screen, the character dressed in another
/// skin and colour with a cap bought, the car changed for another model and paint; after a restart both are kept.
/// </summary>
public sealed class CustomisationTests
{
    private const int Width = 960;
    private const int Height = 540;

    // Interface places, in the interface's 1600 × 900 reference frame.
    private static readonly (float X, float Y) CharacterCard = (510, 481);
    private static readonly (float X, float Y) CarCard = (1090, 481);
    private static readonly (float X, float Y) NameRight = (1534, 252);
    private static readonly (float X, float Y) ColourRight = (1534, 382);
    private static readonly (float X, float Y) BuyOrSelect = (1330, 517);
    private static readonly (float X, float Y) HatsTab = (75, 259);

    private static string Click((float X, float Y) at, double seconds) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{seconds:0.0} mouse {(int)(at.X * Width / 1600f)} {(int)(at.Y * Height / 900f)}\n{seconds + 0.1:0.0} click left");

    private static Dictionary<string, JsonElement> Store(TempFolder folder)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.File("data"), "store.json")));
        return document.RootElement.GetProperty("entries").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetProperty("v").Clone());
    }

    private static int Int(Dictionary<string, JsonElement> store, string key) => store.TryGetValue(key, out var v) ? v.GetInt32() : -1;

    /// <summary>
    /// One run of the script: <paramref name="simulated"/> plays it without a window on simulated time (a busy machine
    /// cannot throw its timing off); otherwise in a small window with no crowds, for the screenshots.
    /// </summary>
    private static GameRun Play(TempFolder folder, string script, bool simulated)
    {
        File.WriteAllText(folder.File("script.txt"), script);
        string[] common = ["--data-dir", folder.File("data"), "--script", folder.File("script.txt"), "--window", $"{Width}x{Height}",
            "--population", "0", "--zombies", "0", "--traffic", "0", "--quality", "0"];
        // The frame count is only a cap: the script quits first, its times counted from the menu however long loading took.
        return GameProcess.Run(simulated ? ["--headless", "--frames", "6000", .. common] : common, TimeSpan.FromSeconds(150));
    }

    private static bool Blue(byte r, byte g, byte b) => b > 70 && b > r + 25 && b > g + 10 && r < 90;

    [Fact]
    public void TheCharacterAndTheCar_CustomisedThroughTheShop_AreKeptAfterARestart()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("data"));
        File.WriteAllText(Path.Combine(folder.File("data"), "store.json"),
            """{"version":1,"entries":{"FtueCompleted":{"t":"i","v":1},"money":{"t":"i","v":1000}}}""");
        var first = Play(folder, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "5.0 tap Enter",
            "11.0 tap P",
            Click(CharacterCard, 13.0),
            // Two skins on, worn; its second colour, worn and kept at once; then a cap of 100, bought and worn.
            Click(NameRight, 15.0),
            Click(NameRight, 15.6),
            Click(BuyOrSelect, 16.2),
            Click(ColourRight, 16.8),
            Click(HatsTab, 17.6),
            Click(NameRight, 18.8),
            Click(BuyOrSelect, 19.4),
            "21.0 tap Escape",
            Click(CarCard, 22.5),
            // The third model in the second paint.
            Click(NameRight, 24.5),
            Click(NameRight, 25.1),
            Click(ColourRight, 25.7),
            Click(BuyOrSelect, 26.3),
            "28.0 tap Escape",
            "29.5 tap Escape",
            "31.0 quit",
            ""), simulated: true);

        Assert.True(first.ExitCode == 0, first.ToString());
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("Input script line", log);
        Assert.Contains("Entered CharacterCustomizationUIState", log);
        Assert.Contains("Entered CarCustomizationUIState", log);
        var store = Store(folder);
        Assert.Equal((2, 1), (Int(store, "playerSkin"), Int(store, "playerMaterial")));
        Assert.Equal(1, Int(store, "hatSkin"));
        Assert.Equal(1, Int(store, "hat_baseball_capPurchased"));
        Assert.Equal(900, Int(store, "money"));
        Assert.Equal((2, 1), (Int(store, "carSkin"), Int(store, "carMaterial")));

        // The next start, in the window: both screens open on what was chosen.
        var second = Play(folder, string.Join('\n',
            GameProcess.WaitForTheMenu,
            "5.0 tap Enter",
            "11.0 tap P",
            Click(CharacterCard, 13.0),
            $"15.5 screenshot {folder.File("character.png")}",
            "16.0 tap Escape",
            Click(CarCard, 17.5),
            $"20.0 screenshot {folder.File("car.png")}",
            "20.5 tap Escape",
            "21.5 tap Escape",
            "23.0 quit",
            ""), simulated: false);

        Assert.True(second.ExitCode == 0, second.ToString());
        log = File.ReadAllText(Path.Combine(folder.File("data"), "vellmoor.log"));
        // The log runs on across starts: the first began in the first skin, the second in the chosen look.
        Assert.Contains("Customisation: the player wears Street_Hero (Red), Hats None", log);
        Assert.Contains("Customisation: the player wears Office_Man (Navy), Hats Baseball_Cap", log);
        Assert.Equal(store.Keys.Order(), Store(folder).Keys.Order());
        Assert.Equal((2, 1), (Int(Store(folder), "carSkin"), Int(Store(folder), "carMaterial")));
        var character = Screenshot.Load(folder.File("character.png"));
        Assert.True(character.DistinctColours() > 500, $"only {character.DistinctColours()} colours on the character screen");
        // The panel at the right is dark; the skins tab is lit amber at the left.
        Assert.True(character.Count((r, g, b) => r < 45 && g < 50 && b < 60, Width * 2 / 3, 0, Width / 3, Height) > Width * Height / 6,
            "no dark panel at the right of the character screen");
        Assert.True(character.Count((r, g, b) => r > 220 && g is > 150 and < 205 && b < 110, 0, Height / 8, Width / 8, Height / 8) > 1000,
            "no lit tab at the left of the character screen");
        // The kept model stands on the stage in its midnight blue, left of the panel.
        var car = Screenshot.Load(folder.File("car.png"));
        Assert.True(car.Count(Blue, Width / 6, Height / 4, Width / 2, Height / 2) > 4000, "no blue car on the car stage after the restart");
    }
}
