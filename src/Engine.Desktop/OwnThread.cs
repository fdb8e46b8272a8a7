namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Work on a thread of its own, started at once. The thread pool's first task sets the pool up on the calling
/// thread, a few milliseconds that the window's thread would spend before it even asks for the window.
/// </summary>
internal static class OwnThread
{
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return done.Task;
    }
}
