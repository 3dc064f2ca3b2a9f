using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Events;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;

namespace Splashmoor.Game.Flow;

/// <summary>
/// Points the client's settings at the program's room server before a connection; with no host registered the
/// settings stay as they are. When the server cannot be had, <see cref="failureEvent"/> with the cause in <see cref="storeError"/>.
/// </summary>
[ContentType]
internal sealed class UseRoomServer : FsmStateAction
{
    public FsmString storeError = FsmVariable.None<FsmString>();
    public FsmEvent? failureEvent;

    public override void OnEnter()
    {
        var world = Fsm.World;
        if (world.Services.TryGet<IOnlineHost>(out var host))
        {
            try
            {
                var address = host.Locate();
                var settings = NetClient.Of(world).Settings;
                settings.UseNameServer = true;
                settings.AppId = address.AppId;
                settings.NameServerHost = address.Host;
                settings.NameServerPort = address.Port;
                settings.FixedRegion = address.Region;
            }
            catch (InvalidOperationException e)
            {
                if (!storeError.IsNone) storeError.Value = e.Message;
                SendEvent(failureEvent);
            }
        }
        Finish();
    }
}
