/*
 * Checks that Wallet keeps the gold in MenuManager and its stored copy in step. Each test has its
 * own runtime, whose preferences serve as the store. Tests set the gold in memory directly, call
 * Wallet, then compare both sides.
 */
using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Menus;
using Racing.Game.Services;

namespace Racing.Game.Tests.Core;

[Collection("Game")]
public sealed class WalletTests : IDisposable
{
    readonly Runtime _runtime = new(new RuntimeOptions { Log = new Log(writeToConsole: false) });

    public WalletTests()
    {
        // The reset must come first, because it also clears the runtime registered on the next
        // line.
        GameStatics.ResetAll();
        GameEntry.UseRuntime(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// NaN stands for "nothing stored", so a missing write cannot pass for a balance of 0.
    /// </summary>
    float Stored => _runtime.Prefs.GetFloat(ProgressStore.Keys.GoldAmount, float.NaN);

    [Fact]
    public void Adding_and_spending_move_the_gold_in_memory_and_the_stored_copy_together()
    {
        MenuManager.GoldAmount = 100f;
        Wallet.Add(350f);
        Assert.Equal((450f, 450f), (MenuManager.GoldAmount, Stored));

        Assert.True(Wallet.TrySpend(450f)); // exactly what is held
        Assert.Equal((0f, 0f), (MenuManager.GoldAmount, Stored));
    }

    [Fact]
    public void A_price_above_the_gold_takes_nothing_and_writes_nothing()
    {
        MenuManager.GoldAmount = 499f;
        Assert.False(Wallet.CanAfford(500f));
        Assert.False(Wallet.TrySpend(500f));
        Assert.Equal(499f, MenuManager.GoldAmount);
        // Checks for the key itself: a refused purchase must not even write the unchanged amount.
        Assert.False(_runtime.Prefs.HasKey(ProgressStore.Keys.GoldAmount));
    }

    [Fact]
    public void Loading_takes_the_stored_amount_and_keeps_memory_when_nothing_is_stored()
    {
        MenuManager.GoldAmount = 70f;
        Wallet.Load();
        // With no stored key the 70 stays; reading with a default of 0 would have wiped it.
        Assert.Equal(70f, MenuManager.GoldAmount);

        _runtime.Prefs.SetFloat(ProgressStore.Keys.GoldAmount, 1200f);
        Wallet.Load();
        Assert.Equal(1200f, MenuManager.GoldAmount);
    }
}
