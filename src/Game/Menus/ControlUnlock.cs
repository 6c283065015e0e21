using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Platform;

namespace Racing.Game.Menus;

/// <summary>
/// The lock button of one control scheme: shows a lock while the scheme is locked, asks for its video when
/// pressed, and on the reward stores the unlock and tells the garage to select the scheme. The three
/// members differ only in their constants.
/// </summary>
public abstract class ControlUnlock : Component
{
    public Texture? lockSprite;
    public Texture? boxSprite;

    Image? _image;
    EventComponent? _bus;

    protected abstract string RewardId { get; }
    protected abstract string ProgressKey { get; }
    protected abstract int JoyId { get; }
    protected abstract bool Flag { get; set; }

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Start()
    {
        _bus = GameEntry.GetComponent<EventComponent>();
        _bus?.Subscribe(ControlEventArgs.EventId, OnUnLockController);
    }

    protected override void OnDestroy()
    {
        _bus?.Unsubscribe(ControlEventArgs.EventId, OnUnLockController);
        _bus = null;
    }

    protected override void Update()
    {
        // Read every frame, so the picture follows the key whoever writes it.
        if (ProgressStore.HasKey(ProgressKey)) Flag = ProgressStore.GetFloat(ProgressKey) == 1f;
        else ProgressStore.SetFloat(ProgressKey, 0f);
        if (_image != null) _image.Sprite = Flag ? boxSprite : lockSprite;
    }

    public void UnLock()
    {
        if (_image != null && _image.Sprite == lockSprite)
            GameEntry.GetComponent<AdComponent>()?.ShowRewardedVideoAd(RewardId);
    }

    public void OnUnLockController(object? sender, GlobalEventArgs e)
    {
        if (e is not ControlEventArgs control || control.controlId != RewardId) return;
        Flag = true;
        ProgressStore.SetFloat(ProgressKey, 1f);
        var update = ReferencePool.Acquire<UpdateOperation>();
        update.joyId = JoyId;
        _bus?.Fire(this, update);
    }
}

/// <summary>Tilt steering's lock button.</summary>
public sealed class Gyro : ControlUnlock
{
    public bool activeGyro_Btn;
    protected override string RewardId => "109";
    protected override string ProgressKey => ProgressStore.Keys.GyroBtn;
    protected override int JoyId => 1;
    protected override bool Flag { get => activeGyro_Btn; set => activeGyro_Btn = value; }
}

/// <summary>The steering wheel's lock button.</summary>
public sealed class Steering : ControlUnlock
{
    public bool activeSteeringWheel_Btn;
    protected override string RewardId => "107";
    protected override string ProgressKey => ProgressStore.Keys.SteeringWheelBtn;
    protected override int JoyId => 2;
    protected override bool Flag { get => activeSteeringWheel_Btn; set => activeSteeringWheel_Btn = value; }
}

/// <summary>The joystick's lock button.</summary>
public sealed class Joy : ControlUnlock
{
    public bool activeJoystick_Btn;
    protected override string RewardId => "108";
    protected override string ProgressKey => ProgressStore.Keys.JoystickBtn;
    protected override int JoyId => 3;
    protected override bool Flag { get => activeJoystick_Btn; set => activeJoystick_Btn = value; }
}
