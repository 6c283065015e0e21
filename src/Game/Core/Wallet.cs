namespace Racing.Game.Core;

/// <summary>
/// The player's gold. Every change goes through here: the amount in memory (<see cref="RaceSetup.GoldAmount"/>)
/// moves and the stored "GoldAmount" follows in the same step, so no grant or purchase is ever lost.
/// </summary>
public static class Wallet
{
    public static bool CanAfford(float price) => RaceSetup.GoldAmount >= price;

    public static void Add(float gold)
    {
        RaceSetup.GoldAmount += gold;
        Store();
    }

    /// <summary>Takes <paramref name="price"/> when the wallet holds that much; false, and nothing taken, otherwise.</summary>
    public static bool TrySpend(float price)
    {
        if (!CanAfford(price)) return false;
        RaceSetup.GoldAmount -= price;
        Store();
        return true;
    }

    /// <summary>Takes the stored amount into memory, when one is stored (a scene's start: the garage, a race's gold display).</summary>
    public static void Load()
    {
        if (ProgressStore.HasKey(ProgressStore.Keys.GoldAmount))
            RaceSetup.GoldAmount = ProgressStore.GetFloat(ProgressStore.Keys.GoldAmount);
    }

    static void Store() => ProgressStore.SetFloat(ProgressStore.Keys.GoldAmount, RaceSetup.GoldAmount);
}
