using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;

namespace Splashmoor.Game.Flow;

/// <summary>Reads who rides in this world: the nick name, and for a bot the room it asks for and the size of a room it opens (<see cref="isBot"/> then); <see cref="isSolo"/> for a rider who rides alone.</summary>
[ContentType]
internal sealed class GetRiderProfile : FsmStateAction
{
    public FsmString nickName = FsmVariable.None<FsmString>();
    public FsmString botRoom = FsmVariable.None<FsmString>();
    public FsmInt botRoomSize = FsmVariable.None<FsmInt>();
    public FsmEvent? isBot;
    public FsmEvent? isSolo;

    public override void OnEnter()
    {
        var profile = RiderProfile.Of(Fsm.World);
        if (!nickName.IsNone) nickName.Value = profile.NickName(Fsm.World);
        if (!botRoom.IsNone) botRoom.Value = profile.BotRoom ?? string.Empty;
        if (!botRoomSize.IsNone) botRoomSize.Value = profile.BotRoomSize;
        if (profile.BotRoom is not null) SendEvent(isBot);
        else if (profile.Solo) SendEvent(isSolo);
        Finish();
    }
}
