/*
 * Checks the static table that maps goods ids to progress keys, which a GoodsInfo component fills
 * when it is added to an object. Since the table outlives the component, each test starts from
 * GameStatics.ResetAll and creates its own garage object.
 */
using Racing.Game.Core;

namespace Racing.Game.Tests.Services;

[Collection("Game")]
public sealed class GoodsInfoTests : IDisposable
{
    readonly TestServices _s;

    public GoodsInfoTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make(init: false);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_first_garage_fills_26_entries_and_a_second_one_changes_nothing()
    {
        Assert.Empty(GoodsInfo.goodsInfoDic);
        // Planted before the table is filled, to show that filling keeps existing entries: "8"
        // still reads "kept" at the end, and it is one of the 26.
        GoodsInfo.goodsInfoDic["8"] = "kept";

        _s.Runtime.CreateObject("CarMenu").AddComponent<GoodsInfo>();
        var first = GoodsInfo.goodsInfoDic.ToArray();
        _s.Runtime.CreateObject("CarMenuAgain").AddComponent<GoodsInfo>();

        Assert.Equal(26, GoodsInfo.goodsInfoDic.Count);
        Assert.Equal(first, GoodsInfo.goodsInfoDic.ToArray());
        Assert.Equal("kept", GoodsInfo.goodsInfoDic["8"]);
    }

    [Theory]
    [InlineData("0", "Car0")]
    [InlineData("8", "Car8")]
    [InlineData("14", "Car14")]
    [InlineData("22", "Level1")]
    [InlineData("23", "Level2")]
    [InlineData("24", "OtherMode")]
    [InlineData("31", "BuyGift")]
    [InlineData("41", "GoldAmount")]
    [InlineData("46", "GoldAmount")]
    [InlineData("51", "RAD")]
    public void Goods_ids_name_their_progress_keys(string id, string key)
    {
        _s.Runtime.CreateObject("CarMenu").AddComponent<GoodsInfo>();
        Assert.Equal(key, GoodsInfo.goodsInfoDic[id]);
    }

    /// <summary>
    /// Keys are strings and must match exactly, so "08" is absent although "8" is present. The
    /// other ids are simply not in the table.
    /// </summary>
    [Theory]
    [InlineData("21")]
    [InlineData("15")]
    [InlineData("08")]
    [InlineData("47")]
    public void Ids_outside_the_table_are_absent(string id)
    {
        _s.Runtime.CreateObject("CarMenu").AddComponent<GoodsInfo>();
        Assert.False(GoodsInfo.goodsInfoDic.ContainsKey(id));
    }

    [Fact]
    public void The_table_is_complete_before_any_component_of_the_scene_starts()
    {
        string? seen = null;
        _s.Runtime.BeginBuild();
        var garage = _s.Runtime.CreateObject("CarMenu");
        // The reader is added first and looks in its own Start, so it sees "BuyGift" only if
        // GoodsInfo fills the table earlier than the Start calls.
        garage.AddComponent<GiftPanelStandIn>().Read = () => seen = GoodsInfo.goodsInfoDic.GetValueOrDefault("31");
        garage.AddComponent<GoodsInfo>(); // after the reader in the scene
        _s.Runtime.EndBuild();
        _s.Host.RunFrame();

        Assert.Equal("BuyGift", seen);
    }

    public sealed class GiftPanelStandIn : Racing.Engine.Component
    {
        public Action? Read;
        protected override void Start() => Read?.Invoke();
    }
}
