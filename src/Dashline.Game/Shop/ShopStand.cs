using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// The shops' preview stand in the menu's 3D scene: a floating pedestal that turns slowly, carrying the skin shop's
/// runner (in the chosen character's build, dressed in the shown skin, with two glow sprites behind it) and the
/// market's <see cref="SelectCharacter"/>, and its own camera, which the menu's picture blends to while a shop is
/// open. The whole stand is hidden while no shop is open; each shop shows its own half of it.
/// </summary>
public sealed class ShopStand : Component
{
    /// <summary>Where the stand floats in the menu's scene.</summary>
    public static readonly Vector3 Place = new(-12f, 0.2f, 7f);

    /// <summary>The skin shop's half: the runner and the glows.</summary>
    public SceneObject? skinPreview;

    /// <summary>The skin shop's runner.</summary>
    public CharacterSkin? skinRunner;

    /// <summary>The glow sprites behind the runner.</summary>
    public SpriteRenderer?[] glows = Array.Empty<SpriteRenderer?>();

    /// <summary>The market's half: the preview of the characters.</summary>
    public SelectCharacter? characterPreview;

    /// <summary>The stand's camera, live while a shop is open.</summary>
    public VirtualCamera? shopCamera;

    /// <summary>Builds the stand (hidden) into <paramref name="world"/> and returns it.</summary>
    public static ShopStand Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var catalog = MarketCatalog.Of(world);
        ShopStand? stand = null;
        world.CreateObject("Shop Stand", root =>
        {
            root.Transform.Position = Place;
            var b = new MeshBuilder(256, 512);
            b.AddCylinder(Matrix4x4.CreateScale(2.6f, 0.4f, 2.6f) * Matrix4x4.CreateTranslation(0f, -0.2f, 0f), Color.FromBytes(246, 240, 255), Color.FromBytes(170, 150, 214), 28);
            b.AddCylinder(Matrix4x4.CreateScale(2.1f, 0.5f, 2.1f) * Matrix4x4.CreateTranslation(0f, -0.62f, 0f), Color.FromBytes(150, 128, 200), Color.FromBytes(150, 128, 200), 24);
            b.AddRing(Matrix4x4.CreateTranslation(0f, 0.005f, 0f), 1.12f, 1.26f, Color.FromBytes(255, 214, 90), 40);
            var mesh = b.ToMesh("shop stand");
            var spinner = world.CreateObject("Spinner", root.Transform);
            spinner.AddComponent<MeshRenderer>().Set(mesh, new Material(Color.White, "shop stand"));
            spinner.AddComponent<Turntable>();

            var s = root.AddComponent<ShopStand>();
            var skins = world.CreateObject("Skin Preview", spinner.Transform);
            s.skinPreview = skins;
            int chosen = world.Prefs.ReadInt(PreferenceKeys.SelectedCharacter, GameManager.DefaultCharacterId, world.Log);
            var runner = world.Instantiate(MarketTemplates.Figure("Skin Runner", catalog.LookOf(chosen)), skins.Transform);
            s.skinRunner = runner.GetComponent<CharacterSkin>();
            s.glows = new SpriteRenderer?[] { Glow(world, skins.Transform, 3.4f, 1.2f), Glow(world, skins.Transform, 2.1f, 1.05f) };

            var characters = world.CreateObject("Character Preview", spinner.Transform);
            var select = characters.AddComponent<SelectCharacter>();
            select.characterTemplates = MarketTemplates.Characters(catalog);
            select.previewController = RunnerFigureAnimations.Controller;
            s.characterPreview = select;
            characters.SetActive(false);

            var cam = world.CreateObject("Shop Camera");
            var eye = Place + new Vector3(2.3f, 1.7f, 6.8f);
            var look = Place + new Vector3(2.3f, 1.05f, 0f);
            cam.Transform.Position = eye;
            cam.Transform.Rotation = MathX.LookRotation(look - eye, Vector3.UnitY);
            s.shopCamera = cam.AddComponent<VirtualCamera>();
            s.shopCamera.FieldOfView = 42f;
            s.shopCamera.Priority = 10;
            cam.SetActive(false);
            stand = s;
            root.SetActive(false);
        });
        return stand!;
    }

    /// <summary>Shows the stand with the skin shop's half (true) or the market's (false), and films it.</summary>
    public void Show(bool skins)
    {
        Object.SetActive(true);
        skinPreview?.SetActive(skins);
        characterPreview?.Object.SetActive(!skins);
        shopCamera?.Object.SetActive(true);
    }

    /// <summary>Hides the stand; the menu's own camera films again.</summary>
    public void Hide()
    {
        shopCamera?.Object.SetActive(false);
        Object.SetActive(false);
    }

    private static SpriteRenderer Glow(World world, Transform parent, float size, float height)
    {
        var o = world.CreateObject("Glow", parent);
        o.Transform.LocalPosition = new Vector3(0f, height, -0.5f);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Texture = ShopTextures.Glow;
        sprite.Size = new Vector2(size);
        sprite.Billboard = true;
        sprite.Color = new Color(1f, 1f, 1f, SkinShopManager.GlowAlpha);
        return sprite;
    }
}
