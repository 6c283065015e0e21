/*
 * Checks what the reward videos give in the garage: control schemes, the gift pack and gold.
 * Pressing a locked item records a request under a video number, and the test then delivers that
 * reward itself, so asking and granting can be checked apart. Results are read from MenuManager's
 * static fields, from ProgressStore and from the widgets, some of which catch up a frame later. A
 * scheme number from 1 to 3 links a lock, a check mark and a store key, while 0 is the scheme
 * without a lock.
 */
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Services;
using Racing.Game.Services.Events;

namespace Racing.Game.Tests.Garage;

[Collection("Game")]
public sealed class RewardTests : IDisposable
{
    GarageRig _g = GarageRig.Open();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Finds the lock by its component type. Inactive objects are included because the settings
    /// panel may be closed, and Single fails if a scheme has no lock or two.
    /// </summary>
    ControlUnlock Lock(int scheme) => _g.Runtime.FindObjectsOfType<ControlUnlock>(includeInactive: true)
        .Single(c => scheme switch { 1 => c is Gyro, 2 => c is Steering, _ => c is Joy });

    Image Picture(int scheme) => Lock(scheme).GetComponent<Image>()!;

    bool Checked(int scheme) => _g.Menu.MC_CheckMark[scheme].ActiveSelf;

    /// <summary>
    /// The check mark sits under the scheme's name, so its parent carries the button.
    /// </summary>
    Button SchemeName(int scheme) => _g.Menu.MC_CheckMark[scheme].Transform.Parent!.GameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(1, "109")]
    [InlineData(3, "108")]
    public void A_locked_schemes_name_asks_for_its_video_as_its_padlock_does(int scheme, string reward)
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        _g.Tap(SchemeName(scheme));
        Assert.Equal([reward], _g.VideosAsked);
        // Asking for the video must not select the scheme; that waits for the reward.
        Assert.Equal(0, MenuManager.MobileControllerType);
    }

    [Fact]
    public void Opening_settings_on_a_new_store_stores_the_three_keys_as_0_and_shows_three_locks()
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        foreach (var key in new[] { "Gyro_Btn", "SteeringWheel_Btn", "Joystick_Btn" })
        {
            // A missing key may also read as 0, so HasKey is what proves that the zero was stored.
            Assert.True(ProgressStore.HasKey(key));
            Assert.Equal(0f, ProgressStore.GetFloat(key));
        }
        // Starts at 1 because scheme 0 has no lock picture.
        for (int i = 1; i <= 3; i++) Assert.Same(Lock(i).lockSprite, Picture(i).Sprite);
        Assert.True(Checked(0));
    }

    [Theory]
    [InlineData(1, "109", "Gyro_Btn")]
    [InlineData(2, "107", "SteeringWheel_Btn")]
    [InlineData(3, "108", "Joystick_Btn")]
    public void A_scheme_video_unlocks_that_scheme_alone_and_selects_it_at_once(int scheme, string reward, string key)
    {
        _g.Press(nameof(MenuManager.OpenSettings));
        _g.Tap(Lock(scheme).GetComponent<Button>()!);
        Assert.Equal([reward], _g.VideosAsked);

        _g.Reward(reward);
        Assert.Equal(1f, ProgressStore.GetFloat(key));
        Assert.Equal(scheme, MenuManager.MobileControllerType);
        // Checks the four marks together, so a mark left on from the earlier scheme fails as well.
        for (int i = 0; i < 4; i++) Assert.Equal(i == scheme, Checked(i));
        // The key and the selection change with the reward itself, but the pictures are compared
        // after one more frame.
        _g.Frames(1);
        for (int i = 1; i <= 3; i++) Assert.Same(i == scheme ? Lock(i).boxSprite : Lock(i).lockSprite, Picture(i).Sprite);

        // an unlocked lock button asks for nothing more, nor does the scheme's name, which now selects it
        _g.S.Bridge.ClearCalls();
        // The record of calls has just been emptied, so a request seen below can only come from
        // this press or the tap on the name.
        Lock(scheme).UnLock();
        // Switches to the touch scheme first, so that the tap on the name has a change to make.
        _g.Menu.Touch_Btn();
        _g.Tap(SchemeName(scheme));
        Assert.Empty(_g.VideosAsked);
        Assert.Equal(scheme, MenuManager.MobileControllerType);
    }

    /// <summary>
    /// The null row leaves the key unwritten. The row with 2 shows that the test is equality with 1
    /// and not "greater than 0".
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    [InlineData(1f, true)]
    public void A_scheme_is_chosen_only_when_its_key_holds_exactly_1(float? stored, bool chosen)
    {
        if (stored is { } value) ProgressStore.SetFloat("Gyro_Btn", value);
        _g.Press(nameof(MenuManager.OpenSettings));
        _g.Menu.Gyro_Btn();
        Assert.Equal(chosen ? 1 : 0, MenuManager.MobileControllerType);
        Assert.Equal(chosen, Checked(1));
        Assert.Equal(!chosen, Checked(0));
        Assert.Equal(!chosen, Picture(1).Sprite == Lock(1).lockSprite);
        _g.S.Bridge.ClearCalls();
        Lock(1).UnLock();
        Assert.Equal(chosen ? [] : ["109"], _g.VideosAsked);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    public void The_unlock_event_selects_its_scheme_without_reading_the_key(int joyId, int expected)
    {
        // The event object comes from the pool and must have its id set before it is fired; the
        // frame that follows gives the event time to be handled.
        var op = ReferencePool.Acquire<UpdateOperation>();
        op.joyId = joyId;
        GameEntry.Event.Fire(this, op);
        _g.Frames(1);
        // Scheme 3 is selected although no key was stored for it. Id 4 matches no scheme, so the
        // type stays at 0, but the id is still logged.
        Assert.Equal(expected, MenuManager.MobileControllerType);
        Assert.Contains(_g.S.Log.Entries, e => e.Message == $"当前接收到的id:{joyId}");
    }

    [Fact]
    public void Erasing_the_store_with_a_scheme_unlocked_shows_the_lock_again_one_frame_later()
    {
        ProgressStore.SetFloat("Joystick_Btn", 1);
        _g.Press(nameof(MenuManager.OpenSettings));
        Assert.Same(Lock(3).boxSprite, Picture(3).Sprite);
        _g.Menu.DesALL();
        // The first frame writes the key back as 0 while the picture still shows the open box; the
        // second one changes the picture. Fewer frames would read the old sprite.
        _g.Frames(1);
        Assert.Equal(0f, ProgressStore.GetFloat("Joystick_Btn"));
        Assert.True(ProgressStore.HasKey("Joystick_Btn"));
        Assert.Same(Lock(3).boxSprite, Picture(3).Sprite);
        _g.Frames(1);
        Assert.Same(Lock(3).lockSprite, Picture(3).Sprite);
    }

    // ---- gift pack ----

    void GiftVideos(int n)
    {
        // Delivers the rewards directly, without pressing the gift button, so a test can ask for
        // any number of them.
        for (int i = 0; i < n; i++) _g.Reward("104");
    }

    [Fact]
    public void The_third_gift_video_grants_the_pack_and_every_video_after_it_grants_it_again()
    {
        Assert.Equal(0f, ProgressStore.GetFloat("BuyGift"));
        Assert.True(ProgressStore.HasKey("BuyGift"));
        Assert.Equal(string.Format(_g.Text("Text.CarMenu.WatchAD"), 0, "3"), _g.Gift.tipText!.Content);

        // Two of three videos move the counter in the text but grant nothing yet.
        GiftVideos(2);
        Assert.Equal(string.Format(_g.Text("Text.CarMenu.WatchAD"), 2, "3"), _g.Gift.tipText.Content);
        Assert.Equal(0f, MenuManager.GoldAmount);

        // The third grants the pack: car 8, 10000 gold and one track. Level2 stays at 0 because a
        // pack opens a single track.
        GiftVideos(1);
        Assert.Equal(1f, ProgressStore.GetFloat("BuyGift"));
        Assert.Equal("Car8", ProgressStore.GetString("Car8"));
        Assert.Equal(1f, ProgressStore.GetFloat("Level1"));
        Assert.Equal(0f, ProgressStore.GetFloat("Level2"));
        Assert.Equal(10000f, MenuManager.GoldAmount);
        Assert.Equal(10000f, ProgressStore.GetFloat("GoldAmount"));
        Assert.Equal(_g.Text("Text.CarMenu.AVAILABLE"), _g.Gift.tipText.Content);
        Assert.False(_g.Gift.videoIcon!.ActiveSelf);
        // the panel says what another video brings; the shop no longer offers the claimed pack
        Assert.Equal(_g.Text("Text.CarMenu.GiftAgain"), _g.Gift.watchLabel!.Content);
        Assert.False(_g.Gift.shopOffer!.Interactable);
        Assert.Equal(_g.Text("Text.CarMenu.GiftClaimed"), _g.Gift.shopOffer.GetComponentInChildren<Text>(includeInactive: true)!.Content);

        GiftVideos(1); // the count is not capped: the fourth video grants the pack again
        Assert.Equal(20000f, MenuManager.GoldAmount);
        Assert.Equal(20000f, ProgressStore.GetFloat("GoldAmount"));
        Assert.Equal(1f, ProgressStore.GetFloat("Level2"));
        // Both tracks are open by now, so the fifth video still adds its 10000 gold and has no
        // track left to open.
        GiftVideos(1);
        Assert.Equal(30000f, MenuManager.GoldAmount);
    }

    /// <summary>
    /// Columns are the two track keys before and after the pack. From 0, 0 it opens Level1; from 1,
    /// 0 it opens Level2; from 1, 1 nothing changes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void The_pack_opens_the_next_locked_track(float level1, float level2, float level1After, float level2After)
    {
        ProgressStore.SetFloat("Level1", level1);
        ProgressStore.SetFloat("Level2", level2);
        GiftVideos(3);
        Assert.Equal((level1After, level2After), (ProgressStore.GetFloat("Level1"), ProgressStore.GetFloat("Level2")));
    }

    [Fact]
    public void The_pack_gives_car_8_to_the_car_on_show_when_it_is_car_8()
    {
        // Eight steps from car 0 bring car 8 on show, still unbought.
        for (int i = 0; i < 8; i++) _g.Cars.NextVehicle();
        Assert.False(_g.Cars.CarPurchased);
        GiftVideos(3);
        // The garage must notice the grant for the car already on show, with no change of car to
        // refresh it.
        Assert.True(_g.Cars.CarPurchased);
        Assert.False(_g.Cars.Locked!.ActiveSelf);
    }

    [Fact]
    public void The_count_starts_again_on_every_visit_and_a_taken_pack_hides_the_gift_button()
    {
        // Two videos, then a new visit: the count is back at 0, so three more are needed and the
        // earlier two are lost.
        GiftVideos(2);
        _g.Enter();
        Assert.Equal(0, _g.Gift.watchCount);
        Assert.True(_g.Gift.giftButton!.ActiveSelf);
        GiftVideos(3);
        // The gift button is checked once the panel has been cancelled, then again on a new visit,
        // where the stored pack keeps it hidden.
        _g.Gift.Cancle();
        Assert.False(_g.Gift.giftButton.ActiveSelf);
        _g.Enter();
        Assert.False(_g.Gift.giftButton!.ActiveSelf);
        Assert.False(_g.Gift.shopOffer!.Interactable);
    }

    [Fact]
    public void The_gold_video_adds_200_stored_and_the_next_visit_shows_it()
    {
        _g.Press(nameof(Coin.AddCoin));
        Assert.Equal(["105"], _g.VideosAsked);
        _g.Reward("105");
        Assert.Equal(200f, MenuManager.GoldAmount);
        Assert.Equal(200f, ProgressStore.GetFloat("GoldAmount"));
        MenuManager.GoldAmount = 0; // what a restart would forget
        // The field was just set to 0, so the 200 shown after this must have been read back from
        // the store.
        _g.Enter();
        _g.Frames(1);
        Assert.Equal("200", _g.Menu.GoldTxt!.Content);
    }
}
