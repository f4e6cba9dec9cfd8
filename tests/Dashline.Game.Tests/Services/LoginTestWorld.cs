using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Net;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Storage;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

namespace Dashline.Game.Tests.Services;

/// <summary>
/// A world with an entry scene (0) holding <see cref="FacebookOperation"/> and an empty menu (1), a data folder of
/// its own, and a timeline of what happened in order: preference writes, flushes, picture writes, scene loads.
/// </summary>
internal sealed class LoginTestWorld : IDisposable
{
    public LoginTestWorld(IWebClient web, string server = "http://127.0.0.1:9")
    {
        Folder = Directory.CreateTempSubdirectory("dashline-login-").FullName;
        Prefs = new TimelineStore(Timeline, () => File.Exists(PicturePath));
        World = new World(prefs: Prefs, log: Log) { Data = new DataStore(Folder) };
        World.Scenes.Add("entry", w =>
        {
            var entry = w.CreateObject("Entry");
            Operation = entry.AddComponent<FacebookOperation>();
            Operation.statusText = w.CreateObject("Status").AddComponent<UiText>();
            Operation.loginButton = w.CreateObject("Log in").AddComponent<UiButton>();
            Operation.withoutButton = w.CreateObject("Play without login").AddComponent<UiButton>();
            GameAccounts.Of(w).Prompt = Prompt;
        });
        World.Scenes.Add("menu", _ => { });
        World.SceneLoaded += w => Timeline.Add($"scene {w.ActiveSceneIndex} (picture {(File.Exists(PicturePath) ? "there" : "absent")})");
        Accounts = GameAccounts.Of(World);
        Accounts.Web = web;
        Accounts.ServerAddress = server;
    }

    public string Folder { get; }

    public string PicturePath => Path.Combine(Folder, "profileimage.png");

    public List<string> Timeline { get; } = new();

    public TimelineStore Prefs { get; }

    public MemoryLog Log { get; } = new();

    public World World { get; }

    public GameAccounts Accounts { get; }

    public ScriptedPrompt Prompt { get; } = new();

    public FacebookOperation Operation { get; private set; } = null!;

    public string Status => Operation.statusText!.Text;

    public void LoadEntry()
    {
        World.LoadSceneNow(0);
        Timeline.Clear();
    }

    /// <summary>Frames of 1/60 s until <paramref name="until"/> holds or <paramref name="frames"/> have run.</summary>
    public void Frames(int frames, Func<bool>? until = null)
    {
        for (int i = 0; i < frames && until?.Invoke() != true; i++)
        {
            World.Frame(1f / 60f);
        }
    }

    /// <summary>Frames until the condition holds, waiting up to 15 s of real time for a real server's answers.</summary>
    public void FramesUntil(Func<bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!until() && DateTime.UtcNow < deadline)
        {
            World.Frame(1f / 60f);
            Thread.Yield();
        }
    }

    public Image? StoredPicture() => File.Exists(PicturePath) ? ImageCodec.Decode(File.ReadAllBytes(PicturePath)) : null;

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A memory store that notes each write and flush on the timeline, and whether the picture was there.</summary>
    internal sealed class TimelineStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _store = new();
        private readonly List<string> _timeline;
        private readonly Func<bool> _picture;

        public TimelineStore(List<string> timeline, Func<bool> picture)
        {
            _timeline = timeline;
            _picture = picture;
        }

        public int FlushCount => _store.FlushCount;

        public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            _timeline.Add($"set {key}");
            _store.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            _timeline.Add($"set {key} (picture {(_picture() ? "there" : "absent")})");
            _store.SetString(key, value);
        }

        public bool HasKey(string key) => _store.HasKey(key);

        public void DeleteKey(string key) => _store.DeleteKey(key);

        public void Flush()
        {
            _timeline.Add("flush");
            _store.Flush();
        }
    }

    /// <summary>The keys the chain writes, for the tests' reading.</summary>
    public string Id => Prefs.GetString(PreferenceKeys.FacebookUserId);
}
