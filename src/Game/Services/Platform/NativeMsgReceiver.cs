/*
 * Turns reward messages into events through the handler table inherited from MsgReceiverBase.
 * Awake fills the table, MsgProcess later picks the handler for the id it is given, and that
 * handler takes an event from ReferencePool, fills it and passes it to Fire. Fire hands the event
 * to the bus or returns it to the pool. The colour, coin and gift rows can also be added and
 * removed separately through the public methods.
 */
using System.Globalization;
using Racing.Game.Services.Events;

namespace Racing.Game.Services.Platform;

/// <summary>
/// The reward receiver on "Hubworks": each reward id fires its event on the bus (queued), with the
/// receiver as sender. The granting components handle it at the bus's next tick.
/// </summary>
public sealed class NativeMsgReceiver : MsgReceiverBase
{
    public const string UnlockCarId = "101";
    public const string UnlockColorId = "102";
    public const string UnlockTranceId = "103";
    public const string GiftId = "104";
    public const string AddCoinId = "105";
    public const string SteeringWheelId = "107";
    public const string JoystickId = "108";
    public const string GyroId = "109";
    public const string RepairCarId = "110";

    /// <summary>The reward ids in the order their rows are entered.</summary>
    public static readonly IReadOnlyList<string> RewardIds =
        [UnlockCarId, UnlockColorId, AddCoinId, GiftId, SteeringWheelId, JoystickId, GyroId, UnlockTranceId, RepairCarId];

    /// <summary>
    /// AddEvent refuses an id that already has a row, so a handler registered earlier stays in
    /// place. Starting from an empty table, the closing log line reports 9.
    /// </summary>
    protected override void Awake()
    {
        Log.Info("开始注册Android回调事件");
        AddEvent(UnlockCarId, OnLockCar);
        RegisterUnlockColor();
        RegisterAddCoin();
        RegisterGift();
        AddEvent(SteeringWheelId, OnLockControl);
        AddEvent(JoystickId, OnLockControl);
        AddEvent(GyroId, OnLockControl);
        AddEvent(UnlockTranceId, OnLockTrance);
        AddEvent(RepairCarId, OnRepairCar);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "注册Android回调事件完成，共注册事件{0}个.", EventCount));
    }

    protected override void OnDestroy()
    {
        Log.Info("注销Android回调事件");
        // Only ids listed in RewardIds are removed, so a row added in Awake needs its id there
        // too. Rows already unregistered are no problem: RemoveEvent just returns false.
        foreach (var id in RewardIds) RemoveEvent(id);
    }

    /// <summary>
    /// Calling this twice still leaves one row. While the row is absent, MsgProcess answers "102"
    /// with a warning and false, and no event is fired.
    /// </summary>
    public void RegisterUnlockColor() => AddEvent(UnlockColorId, OnLockColor);

    public void UnRegisterUnlockColor() => RemoveEvent(UnlockColorId);

    public void RegisterAddCoin() => AddEvent(AddCoinId, OnAddCoin);

    public void UnRegisterAddCoin() => RemoveEvent(AddCoinId);

    public void RegisterGift() => AddEvent(GiftId, OnGift);

    public void UnRegisterGift() => RemoveEvent(GiftId);

    void OnLockCar(string args) => Fire(ReferencePool.Acquire<UnlockCarEventArgs>().Fill(args));

    void OnLockColor(string args) => Fire(ReferencePool.Acquire<UnlockColor>().Fill());

    void OnAddCoin(string args) => Fire(ReferencePool.Acquire<AddCoinEventArgs>().Fill());

    void OnGift(string args) => Fire(ReferencePool.Acquire<GiftEventArgs>().Fill());

    /// <summary>
    /// Three ids share this handler, so the id travels in the event to tell them apart: message
    /// "108" fires a ControlEventArgs filled with "108".
    /// </summary>
    void OnLockControl(string args) => Fire(ReferencePool.Acquire<ControlEventArgs>().Fill(args));

    void OnLockTrance(string args) => Fire(ReferencePool.Acquire<UnlockTranceEventArgs>().Fill());

    void OnRepairCar(string args) => Fire(ReferencePool.Acquire<RepairCarArgs>().Fill());

    void Fire(GlobalEventArgs e)
    {
        var bus = GameEntry.GetComponent<EventComponent>();
        if (bus == null)
        {
            // No bus, no grant: say so instead of failing inside the phone side's message.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "发放奖励{0}失败：事件模块不存在.", e.GetType().Name));
            // The bus never received the event, so it is returned here, after the warning has read
            // its type name.
            ReferencePool.Release(e);
            return;
        }
        bus.Fire(this, e);
    }
}
