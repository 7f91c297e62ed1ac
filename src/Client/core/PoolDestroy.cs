namespace DidozevIzavev;

/// <summary>A timer a pooled template may carry; the pool restarts it whenever it hands the copy out.</summary>
public sealed class PoolDestroy : Component
{
    public float Interal = 1f;
    public float CT;
    public bool IsRun;

    public void PoolRelease()
    {
        IsRun = true;
        CT = 0;
    }

    protected override void OnUpdate()
    {
        if (!IsRun) return;
        CT += World.Clock.Delta;
        if (CT >= Interal) IsRun = false;
    }
}
