using System.Runtime.ExceptionServices;

namespace Dashline.Engine.Tests.Physics;

/// <summary>
/// Runs work that could run away (a grid walk that never ends) on a thread of its own while the test's thread watches
/// a work counter: the test fails as soon as the counter passes its bound, so a walk that would never end fails the
/// test instead of hanging the run. The verdict is by work done, never by time.
/// </summary>
internal static class BoundedWork
{
    public static void Run(Func<long> counter, long bound, Action work, string what)
    {
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                error = e;
            }
        })
        {
            IsBackground = true,
        };
        long start = counter();
        thread.Start();
        while (!thread.Join(1))
        {
            long done = counter() - start;
            Assert.True(done <= bound, $"{what}: still running after {done} units of work (bound {bound})");
        }

        if (error is not null)
        {
            ExceptionDispatchInfo.Throw(error);
        }

        Assert.True(counter() - start <= bound, $"{what}: {counter() - start} units of work (bound {bound})");
    }
}
