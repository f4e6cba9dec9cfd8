using Dashline.Engine.Scenes;

/// <summary>
/// Gives its object a random person's full name from the names file at creation, and hands out random people to the
/// match lobby (<see cref="GetNewPlayer"/>). The file is read from the assets ("Names.txt") unless
/// <see cref="textFile"/> is configured, and parsed again on every <see cref="GetNewPlayer"/>.
/// </summary>
public sealed class RandomName : Component
{
    /// <summary>The names file's text; configured, or loaded from the assets when needed (null while absent).</summary>
    public string? textFile;

    /// <summary>The people last parsed from <see cref="textFile"/>.</summary>
    public DummyPlayers? dummyPlayer;

    /// <summary>
    /// A person drawn uniformly from the names file (draws are independent: the same person may come twice).
    /// Throws <see cref="FileNotFoundException"/> with the message "Names.txt dosyası okunamadı." when there is no
    /// names file; the caller decides what to do then.
    /// </summary>
    public DummyPlayer GetNewPlayer()
    {
        LoadFileIfNeeded();
        if (textFile is null)
        {
            throw new FileNotFoundException(NamesFile.MissingMessage, NamesFile.ResourceName);
        }

        dummyPlayer = NamesFile.Parse(textFile, Log);
        return Draw(dummyPlayer);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        LoadFileIfNeeded();
        if (textFile is null)
        {
            Log.Warn($"{NamesFile.ResourceName} was not found; {Object.Name} keeps its name.");
            return;
        }

        dummyPlayer = NamesFile.Parse(textFile, Log);
        Object.Name = Draw(dummyPlayer).FullName;
    }

    private void LoadFileIfNeeded()
    {
        if (dummyPlayer is null && textFile is null && GameAssets.Of(World).TryLoadText(NamesFile.ResourceName, out var text))
        {
            textFile = text;
        }
    }

    private DummyPlayer Draw(DummyPlayers people) => people.dummyPlayers[Random.Range(0, people.dummyPlayers.Length)];
}
