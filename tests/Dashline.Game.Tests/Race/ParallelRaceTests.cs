namespace Dashline.Game.Tests.Race;

/// <summary>Two races on two threads at the same time keep their managers, cameras and notifications apart.</summary>
public sealed class ParallelRaceTests
{
    [Fact]
    public void TwoRacesOnTwoThreads_EachSeesItsOwnManagerCameraAndNotifications()
    {
        // Both races are live together between the barrier's phases: built, started, then one ends.
        using var barrier = new Barrier(2);
        var results = new (bool OwnManager, bool OwnCamera, int Starts, int Overs, GameManager.GameState State)[2];
        var threads = new Thread[2];
        Exception? failure = null;
        for (int k = 0; k < 2; k++)
        {
            int index = k;
            threads[k] = new Thread(() =>
            {
                try
                {
                    results[index] = Race(index, barrier);
                }
                catch (Exception e)
                {
                    failure = e;
                    barrier.RemoveParticipant();
                }
            });
            threads[k].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Null(failure);

        // Only the first race ended; each heard its own start once and only its own end.
        Assert.Equal((true, true, 1, 1, GameManager.GameState.Pause), results[0]);
        Assert.Equal((true, true, 1, 0, GameManager.GameState.Gameplay), results[1]);
    }

    private static (bool, bool, int, int, GameManager.GameState) Race(int index, Barrier barrier)
    {
        using var f = new RaceFixture(seed: index + 1);
        f.Path();
        var cameras = Presentation.CameraControllerTests.CameraRig(f.World, "Back");
        var gm = f.Manager();
        int starts = 0;
        int overs = 0;
        GameManager.StartAction onStart = () => starts++;
        GameManager.GameOverAction onOver = () => overs++;
        GameManager.OnStart += onStart;
        GameManager.OnGameOver += onOver;
        try
        {
            barrier.SignalAndWait();
            f.RunUntilGameplay();
            barrier.SignalAndWait();
            if (index == 0)
            {
                gm.StartGameOver();
            }

            barrier.SignalAndWait();
            return (GameManager.instance == gm, CameraController.instance == cameras, starts, overs, gm.gameState);
        }
        finally
        {
            GameManager.OnStart -= onStart;
            GameManager.OnGameOver -= onOver;
        }
    }
}
