namespace Splashmoor.Net.Callbacks;

/// <summary>A request the server refused, where no other callback reports it.</summary>
public interface IErrorInfoCallback
{
    void OnErrorInfo(OperationResult error);
}
