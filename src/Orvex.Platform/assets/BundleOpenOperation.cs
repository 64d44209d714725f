namespace Platform.Assets;

/// <summary>The asynchronous opening of a bundle: read on a worker, done in a later frame's early update.</summary>
public sealed class BundleOpenOperation : AsyncOperation
{
    internal BundleOpenOperation(Func<Bundle?> open)
    {
        Task.Run(() =>
        {
            var bundle = open();
            MainThreadContext.Instance.Post(_ =>
            {
                Bundle = Bundle.Register(bundle);
                Finish();
            }, null);
        });
    }

    /// <summary>The open bundle once done; null when it could not be opened.</summary>
    public Bundle? Bundle { get; private set; }
}
