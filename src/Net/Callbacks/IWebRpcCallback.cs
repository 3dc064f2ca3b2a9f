/*
 * Declares the one callback that hands over a web RPC's result.
 */
namespace Splashmoor.Net.Callbacks;

public interface IWebRpcCallback
{
    void OnWebRpcResponse(OperationResult response);
}
