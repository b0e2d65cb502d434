namespace Vellmoor.Game.Customisation;

/// <summary>What an accessory costs after a rewarded advertisement.</summary>
public static class CustomizationPrices
{
    /// <summary>A fifth of the price, rounded to the nearest whole number: 10 → 2, 12 → 2, 13 → 3, 7 → 1, 2 → 0.</summary>
    public static int AdPrice(int price) => (int)Math.Round(price / 5.0, MidpointRounding.AwayFromZero);
}
