using System.Text;
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;
using Dashline.Engine.Storage;
using Dashline.Game.Tests.Services;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>
/// A world whose scene 2 is the match lobby as the game builds it, with scenes 0 and 1 empty and a race scene "lvl01"
/// that only notes that it was loaded; its own assets (a names file, portraits), data folder and one timeline of
/// preference writes and log lines.
/// </summary>
internal sealed class LobbyTestWorld : IDisposable
{
    public LobbyTestWorld(int seed = 1, string? names = null, FakeWebClient? web = null)
    {
        Assets = new TempAssets();
        if (names is not null)
        {
            Assets.Write("Names.txt", names);
        }

        Folder = Directory.CreateTempSubdirectory("dashline-lobby-").FullName;
        Prefs = new LoginTestWorld.TimelineStore(Timeline, () => false);
        Log = new TimelineLog(Timeline);
        World = new World(random: new GameRandom(seed), prefs: Prefs, log: Log) { Data = new DataStore(Folder), Resources = Assets.Store };
        World.Scenes.Add("entry", _ => { });
        World.Scenes.Add("menu", _ => { });
        World.Scenes.Add(LobbyScene.SceneName, w => Lobby = LobbyScene.Build(w));
        World.Scenes.Add("lvl01", _ => { });
        World.SceneLoaded += w => Timeline.Add("scene " + w.ActiveSceneName);
        Web = web ?? new FakeWebClient();
        var accounts = GameAccounts.Of(World);
        accounts.Web = Web;
        accounts.ServerAddress = "http://127.0.0.1:9";
    }

    public TempAssets Assets { get; }

    public string Folder { get; }

    public List<string> Timeline { get; } = new();

    public LoginTestWorld.TimelineStore Prefs { get; }

    public TimelineLog Log { get; }

    public World World { get; }

    public FakeWebClient Web { get; }

    public StartMultiplayerGame Lobby { get; private set; } = null!;

    public int Gold => Prefs.GetInt("gold", 150);

    /// <summary>People with the given uids, named after them, pictures at "avatars/UID.png".</summary>
    public static string NamesFile(params string[] uids)
    {
        var text = new StringBuilder("{\"dummyPlayers\":[");
        for (int i = 0; i < uids.Length; i++)
        {
            text.Append(i == 0 ? string.Empty : ",")
                .Append($"{{\"uid\":\"{uids[i]}\",\"name\":\"Name{uids[i]}\",\"surname\":\"Sur{uids[i]}\",\"img\":\"avatars/{uids[i]}.png\"}}");
        }

        return text.Append("]}").ToString();
    }

    public void LoadLobby() => World.LoadSceneNow(2);

    /// <summary>Runs frames of 1/<paramref name="fps"/> s for <paramref name="seconds"/> of game time, or until <paramref name="until"/>.</summary>
    public void Run(float seconds, int fps = 60, Func<bool>? until = null)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames && until?.Invoke() != true; i++)
        {
            World.Frame(1f / fps);
        }
    }

    public static byte[] Png(int side, byte shade) => ImageCodec.EncodePng(Filled(side, shade));

    public static Image Filled(int side, byte shade)
    {
        var image = new Image(side, side);
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            image.Pixels[i] = shade;
            image.Pixels[i + 1] = shade;
            image.Pixels[i + 2] = shade;
            image.Pixels[i + 3] = 255;
        }

        return image;
    }

    public void Dispose()
    {
        World.Dispose();
        Assets.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A log that writes its lines into the timeline too.</summary>
    internal sealed class TimelineLog : ILog
    {
        private readonly List<string> _timeline;

        public TimelineLog(List<string> timeline)
        {
            _timeline = timeline;
        }

        public List<string> Lines { get; } = new();

        public void Info(string message) => Add("INFO " + message);

        public void Warn(string message) => Add("WARN " + message);

        public void Error(string message) => Add("ERROR " + message);

        private void Add(string line)
        {
            Lines.Add(line);
            _timeline.Add(line);
        }
    }
}
