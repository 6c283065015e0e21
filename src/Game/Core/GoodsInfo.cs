using System.Globalization;
using Racing.Engine;

namespace Racing.Game.Core;

/// <summary>
/// The goods table: goods ids of things the player can own or unlock, mapped to the progress key their
/// unlock writes. Filled once per run by the garage's GoodsInfo; later fills change nothing.
/// </summary>
public sealed class GoodsInfo : Component
{
    public static Dictionary<string, string> goodsInfoDic = new(StringComparer.Ordinal);

    static readonly (string Id, string Key)[] FixedGoods =
    [
        ("22", "Level1"), ("23", "Level2"), ("24", "OtherMode"), ("31", "BuyGift"),
        ("41", "GoldAmount"), ("42", "GoldAmount"), ("43", "GoldAmount"), ("44", "GoldAmount"),
        ("45", "GoldAmount"), ("46", "GoldAmount"), ("51", "RAD"),
    ];

    // Filled on waking rather than at Start, so that the table is complete before any other component of
    // the garage starts, whatever their order in the scene.
    protected override void Awake() => Fill();

    public static void Fill()
    {
        for (int i = 0; i <= 14; i++)
        {
            string id = i.ToString(CultureInfo.InvariantCulture);
            goodsInfoDic.TryAdd(id, "Car" + id);
        }
        foreach (var (id, key) in FixedGoods) goodsInfoDic.TryAdd(id, key);
    }

    public static void ResetStatics() => goodsInfoDic = new Dictionary<string, string>(StringComparer.Ordinal);
}
