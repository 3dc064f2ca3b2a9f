using Splashmoor.Engine.Core;
using Splashmoor.Fsm.Actions;
using Splashmoor.Fsm.Variables;
using Splashmoor.Net;
using Splashmoor.Protocol.Codes;

namespace Splashmoor.Game.Actions.Connection;

/// <summary>
/// Gives the client a fresh record of authentication values for its next connection: the provider kind, and the
/// user id, post data and parameters given; nothing of an earlier run is kept.
/// </summary>
[ContentType]
internal sealed class NetSetAuthenticationValues : FsmStateAction
{
    public FsmEnum authenticationType = new(CustomAuthenticationType.Custom);
    public FsmString userId = FsmVariable.None<FsmString>();
    public FsmString[] authParameterKeys = [];
    public FsmString[] authParameterValues = [];
    public FsmString authPostData = FsmVariable.None<FsmString>();

    public override void OnEnter()
    {
        var values = new AuthenticationValues();
        var client = NetClient.Of(Fsm.World);
        client.AuthValues = values;
        values.AuthType = authenticationType.Value is CustomAuthenticationType kind ? kind : CustomAuthenticationType.Custom;
        if (!userId.IsNone)
            values.UserId = userId.Value;
        if (!authPostData.IsNone)
            values.SetAuthPostData(authPostData.Value);
        for (var i = 0; i < KeyValueRows.Count(authParameterKeys, authParameterValues); i++)
        {
            // The client takes no parameter without a key; such a row is left out.
            if (authParameterKeys[i].Value.Length > 0)
                values.AddAuthParameter(authParameterKeys[i].Value, authParameterValues[i].Value);
        }
        Finish();
    }

    public override string ErrorCheck() =>
        KeyValueRows.Check(nameof(authParameterKeys), authParameterKeys, nameof(authParameterValues), authParameterValues);
}
