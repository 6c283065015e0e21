namespace Racing.Game.Services.Platform;

/// <summary>A bare reward receiver: nothing registers with it, so every message it gets is a failed reward.</summary>
public sealed class AndroidAdCbReceiver : MsgReceiverBase
{
}
