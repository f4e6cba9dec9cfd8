using Dashline.Engine.Animation;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The market's preview on its stand: a copy of one playable character, playing <see cref="previewController"/>
/// and dancing. It starts on the stored character (a stored id that names none falls back to the first and says so)
/// dancing the stored dance; a character touched in the market dances the stored dance too, not the one previewed last.
/// </summary>
public sealed class SelectCharacter : Component
{
    /// <summary>The logged error of a previewed character without an animation controller.</summary>
    public const string NoAnimator = "Animator component bulunamadı.";

    /// <summary>Character market id → index in <see cref="characterTemplates"/> (6 → 0, 7 → 1, 8 → 2, 9 → 3, 11 → 4, 10 → 5).</summary>
    public Dictionary<int, int> characterIdMap = new();

    /// <summary>The six character templates, in slot order.</summary>
    public List<Template> characterTemplates = new();

    /// <summary>The controller every previewed character plays (with "AnimationType" and "Dance").</summary>
    public AnimatorController? previewController;

    /// <summary>The character shown; none at first.</summary>
    public SceneObject? characterspawn;

    /// <summary>
    /// <paramref name="id"/> when it names one of the characters; otherwise the first character's id, with a log line
    /// (a stored choice from a build that had other characters).
    /// </summary>
    public int KnownCharacter(int id)
    {
        if (characterIdMap.Count == 0)
        {
            FillMap();
        }

        if (characterIdMap.TryGetValue(id, out int index) && index >= 0 && index < characterTemplates.Count)
        {
            return id;
        }

        int first = CharacterIds.BySlot[0];
        Log.Warn($"Stored character id {id} names no character; the market shows the first, {first}.");
        return first;
    }

    /// <summary>Shows character <paramref name="id"/> on the stand in place of the one there, dancing the stored dance.</summary>
    public void ChangeCharacter(int id)
    {
        id = KnownCharacter(id);
        if (characterspawn is not null)
        {
            World.Destroy(characterspawn);
            characterspawn = null;
        }

        if (characterTemplates.Count == 0)
        {
            Log.Error("The market's preview has no character templates; nothing is shown.");
            return;
        }

        var copy = World.Instantiate(characterTemplates[characterIdMap[id]]);
        copy.Transform.Position = Transform.Position;
        copy.Transform.Rotation = System.Numerics.Quaternion.Identity;
        characterspawn = copy;
        copy.GetComponent<CharacterSkin>()?.Init();
        if (previewController is not null)
        {
            ChangeController(previewController);
        }

        ShowAnimation(Prefs.ReadInt(PreferenceKeys.SelectedDance, 0, Log));
        copy.Transform.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>Puts <paramref name="controller"/> on the shown character, keeping where it stands and faces.</summary>
    public void ChangeController(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (characterspawn?.GetComponentInChildren<Animator>() is not { } animator)
        {
            return;
        }

        var position = characterspawn.Transform.Position;
        var rotation = characterspawn.Transform.Rotation;
        animator.Controller = controller;
        characterspawn.Transform.Position = position;
        characterspawn.Transform.Rotation = rotation;
    }

    /// <summary>Makes the shown character dance dance <paramref name="id"/> ("AnimationType", then "Dance").</summary>
    public void ShowAnimation(int id)
    {
        if (characterspawn?.GetComponentInChildren<Animator>() is not { } animator)
        {
            Log.Error(NoAnimator);
            return;
        }

        animator.SetInteger(AnimatorParameters.AnimationType, id);
        animator.SetTrigger(AnimatorParameters.Dance);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        FillMap();
        ChangeCharacter(Prefs.ReadInt(PreferenceKeys.SelectedCharacter, GameManager.DefaultCharacterId, Log));
    }

    private void FillMap()
    {
        for (int slot = 0; slot < CharacterIds.BySlot.Count; slot++)
        {
            characterIdMap[CharacterIds.BySlot[slot]] = slot;
        }
    }
}
