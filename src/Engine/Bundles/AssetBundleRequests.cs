namespace Hollowmere.Engine.Bundles;

/// <summary>A bundle loading from a file on a worker thread; the bundle joins the loaded list on the main thread.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly Task<AssetBundle?> work;
    private AssetBundle? result;
    private bool finished;

    internal AssetBundleCreateRequest(Task<AssetBundle?> work) => this.work = work;

    internal bool workDone => work.IsCompleted;

    /// <summary>The loaded bundle, or null while loading and when the load failed.</summary>
    public AssetBundle? assetBundle { get { Finish(); return result.Alive(); } }

    public override bool isDone { get { Finish(); return finished; } }

    /// <summary>Waits for the worker (for tools and tests that have no frame loop).</summary>
    public AssetBundle? WaitForCompletion()
    {
        WorkerTasks.Wait(work);
        return assetBundle;
    }

    internal void Finish()
    {
        if (finished || !work.IsCompleted) return;
        finished = true;
        result = work.ResultOr(null);
        if (result is not null) AssetBundle.Register(result);
        AssetBundle.ForgetPending(this);
    }
}

/// <summary>An asset loading from a bundle: its bytes are read and checked on a worker thread, the object made on the main thread.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    private readonly Task<AssetBundle.ReadAsset?>? work;
    private readonly Func<AssetBundle.ReadAsset?, EngineObject?> build;
    private EngineObject? result;
    private bool finished;

    internal AssetBundleRequest(Task<AssetBundle.ReadAsset?>? work, Func<AssetBundle.ReadAsset?, EngineObject?> build)
    {
        this.work = work;
        this.build = build;
    }

    public EngineObject? asset { get { Finish(); return result.Alive(); } }
    public EngineObject[] allAssets => asset is { } a ? [a] : [];

    public override bool isDone { get { Finish(); return finished; } }

    public EngineObject? WaitForCompletion()
    {
        if (work is not null) WorkerTasks.Wait(work);
        return asset;
    }

    private void Finish()
    {
        if (finished || (work is not null && !work.IsCompleted)) return;
        finished = true;
        result = build(work?.ResultOr(null));
    }
}
