using Concentric.Engine;

namespace Concentric.Core;

/// <summary>Keeps waiting until the platform's asynchronous operation is done.</summary>
public sealed class WaitAsyncOperationIsDone(AsyncOperation asyncOperation) : CustomWait
{
    public override bool KeepWaiting => !asyncOperation.IsDone;
}
