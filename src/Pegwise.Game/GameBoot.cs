using Pegwise.Engine;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Art;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.Sound;
using Quillmark.Pegwise.UI;

/// <summary>
/// The one entry of the game: the desktop window and the headless tests call <see cref="Boot"/> once the host
/// has installed its preferences, audio manager and device.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Registers the game's sprites and sounds (drawn and synthesised in code, once per process)
    /// and every user-interface layout, then builds the start-up scene. The first frame makes the screen
    /// system's start-up decision.
    /// </summary>
    public static GameSystems Boot()
    {
        RegisterContent(spritePixels: false); // whatever the host registered stays, with or without pixels
        return GameSystems.Create();
    }

    /// <summary>
    /// The data half of <see cref="Boot"/>: sprites, sounds and layout builders. It creates no scene object and
    /// runs no hook, so a host may call it on a worker thread while it opens its window; <see cref="Boot"/>
    /// then skips what is already registered. With <paramref name="cacheFile"/> the sprites and sounds are read
    /// from that file when it holds this build's, and written there after making them otherwise. A host that
    /// keeps the sprites' pixels packed elsewhere passes <paramref name="spritePixels"/> false: sprites read from
    /// the file are then registered without them (made ones always have them). Asked again with pixels, it
    /// registers the sprites again with theirs. With <paramref name="streamMusic"/>, music read from the file
    /// is registered as its WAVE file beside the cache, for a host that streams it.
    /// </summary>
    public static void RegisterContent(string? cacheFile = null, bool spritePixels = true, bool streamMusic = false)
    {
        var needSprites = SpriteAtlas.IdOf("white") < 0 || (spritePixels && SpriteAtlas.All.Any(s => !s.HasPixels));
        var needClips = Audio.GetClip(SoundLibrary.MUSIC_ID) == null;
        if (needSprites || needClips)
        {
            if (cacheFile == null || !GeneratedAssetCache.TryLoad(cacheFile, GeneratedAssetCache.BuildKey, out var sprites, out var clips, spritePixels, streamMusic))
            {
                (sprites, clips) = Generate(needSprites || cacheFile != null, needClips || cacheFile != null);
                if (cacheFile != null)
                    GeneratedAssetCache.Save(cacheFile, GeneratedAssetCache.BuildKey, sprites, clips);
            }
            // Registering stays on this thread.
            if (needSprites)
            {
                foreach (var sprite in sprites)
                    SpriteAtlas.Register(sprite);
            }
            if (needClips)
            {
                foreach (var clip in clips)
                    Audio.Register(clip);
            }
        }
        GameLayouts.RegisterAll();
    }

    /// <summary>
    /// Registers sprites and clips a host has read itself (replacing any of the same names), then the layout
    /// builders: what <see cref="RegisterContent"/> does after reading them.
    /// </summary>
    public static void RegisterLoaded(IReadOnlyList<SpriteImage> sprites, IReadOnlyList<AudioClipData> clips)
    {
        foreach (var sprite in sprites)
            SpriteAtlas.Register(sprite);
        foreach (var clip in clips)
            Audio.Register(clip);
        GameLayouts.RegisterAll();
    }

    // Drawn and synthesised at most once a process: every game in it registers the same images and clips,
    // which nothing changes after they are made.
    private static readonly Lazy<IReadOnlyList<SpriteImage>> s_Drawn = new(GameArt.CreateAll);
    private static readonly Lazy<IReadOnlyList<AudioClipData>> s_Synthesised = new(SoundLibrary.CreateAll);

    /// <summary>Draws the sprites, then synthesises the sounds asked for: one after the other, so the two sets of scratch buffers are never alive together.</summary>
    private static (IReadOnlyList<SpriteImage> Sprites, IReadOnlyList<AudioClipData> Clips) Generate(bool sprites, bool clips)
    {
        IReadOnlyList<SpriteImage> drawn = sprites ? s_Drawn.Value : [];
        IReadOnlyList<AudioClipData> synthesised = clips ? s_Synthesised.Value : [];
        return (drawn, synthesised);
    }
}

/// <summary>
/// The start-up scene's long-lived objects. <see cref="Create"/> makes them in scene order, all of them
/// inactive and wired first, then activates them in the same order: every component exists (the
/// localisation loader has registered its hook) before the first creation hook runs, and every creation
/// hook runs before the first start hook, which comes with the next frame.
/// </summary>
public sealed class GameSystems
{
    /// <summary>The level catalogue, relative to the content folder.</summary>
    public const string LEVELS_FILE = "Levels.csv";

    /// <summary>The localisation file, relative to the content folder.</summary>
    public const string LOCALIZATION_FILE = "Localization/Localization.csv";

    private readonly List<GameObject> m_Objects = new();

    private GameSystems()
    {
    }

    public GameController Controller { get; private set; } = null!;

    public LevelManager LevelManager { get; private set; } = null!;

    public ScreenSystem ScreenSystem { get; private set; } = null!;

    public SaveGame SaveGame { get; private set; } = null!;

    public GameSettings Settings { get; private set; } = null!;

    public LocalizationLoader LocalizationLoader { get; private set; } = null!;

    public AdSystem AdSystem { get; private set; } = null!;

    public GameAnalytics Analytics { get; private set; } = null!;

    /// <summary>The scene objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => m_Objects;

    /// <summary>Builds the start-up scene from the files of <see cref="ContentFolder"/>.</summary>
    public static GameSystems Create()
    {
        Localization.Install();
        LabelFontSwitch.Install();
        UIEventRoutes.RegisterAll();

        var s = new GameSystems();

        // The game controller with its level catalogue.
        s.Controller = s.AddObject<GameController>("GameController");
        s.LevelManager = s.Controller.GameObject.AddComponent<LevelManager>();
        s.LevelManager.DifficultyTable = ContentFolder.LoadText(LEVELS_FILE);
        s.Controller.m_LevelManager = s.LevelManager;

        // The screen system with the user-interface tree it drives.
        s.ScreenSystem = UISceneLayout.Create();
        s.m_Objects.Add(s.ScreenSystem.GameObject.Parent!);

        s.SaveGame = s.AddObject<SaveGame>("SaveGame");

        s.Settings = s.AddObject<GameSettings>("GameSettings");

        s.LocalizationLoader = s.AddObject<LocalizationLoader>("LocalizationLoader");
        s.LocalizationLoader.m_LocalizationFiles = [ContentFolder.LoadText(LOCALIZATION_FILE)];

        s.AdSystem = s.AddObject<AdSystem>("AdSystem");
        s.AdSystem.m_ConsentController = s.AdSystem.GameObject.AddComponent<ConsentController>();

        s.Analytics = s.AddObject<GameAnalytics>("GameAnalytics");

        foreach (var go in s.m_Objects)
            go.SetActive(true);
        return s;
    }

    /// <summary>A new inactive scene object carrying a <typeparamref name="T"/>, activated with the others at the end of <see cref="Create"/>.</summary>
    private T AddObject<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        m_Objects.Add(go);
        return go.AddComponent<T>();
    }
}
