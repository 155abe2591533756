namespace Turnabout.Desktop.Host;

/// <summary>Work done ahead on a pool thread so that a later frame need not do it.</summary>
internal static class HeadStart
{
    public static void OnWorker(Action work) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        // only a head start: a fault here must not end the game
        try { work(); }
        catch (Exception) { }
    }, null);
}
