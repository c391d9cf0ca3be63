using Elemorph.Engine.Content;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content.Data;
using Elemorph.Game.Level;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content;

/// <summary>
/// Everything authored that the game loads from the content folder: the level table, the items
/// and the environments, validated as a whole before any scene is built. A fault stops the load
/// with one message naming the file, the entry and the field.
/// </summary>
public sealed class GameContent
{
    private GameContent(LevelManager levels, IReadOnlyDictionary<string, newUnlockedItem> items, IReadOnlyDictionary<string, EnvironmentFile> environments, IReadOnlyDictionary<string, PieceData> pieces, string directory, SettingsFile? settings)
    {
        Pieces = pieces;
        Settings = settings;
        Levels = levels;
        Items = items;
        Environments = environments;
        Directory = directory;
    }

    public LevelManager Levels { get; }

    public IReadOnlyDictionary<string, newUnlockedItem> Items { get; }

    public IReadOnlyDictionary<string, EnvironmentFile> Environments { get; }

    /// <summary>The lane pieces that environments' layouts are composed from, by id.</summary>
    public IReadOnlyDictionary<string, PieceData> Pieces { get; }

    public string Directory { get; }

    /// <summary>The build settings (ad identifiers, frame rate, volumes), if the folder has them.</summary>
    public SettingsFile? Settings { get; }

    /// <summary>The ad settings of this content; the values are never printed.</summary>
    public Services.AdSettings AdSettings => Settings is null ? new Services.AdSettings() : new Services.AdSettings
    {
        SdkKey = Settings.adSdkKey,
        BannerAdUnitId = Settings.bannerAdUnitId,
        MRecAdUnitId = Settings.mrecAdUnitId,
        InterstitialAdUnitId = Settings.interstitialAdUnitId,
        InterstitialFirstLevelEnds = Settings.interstitialCap?.firstLevelEnds ?? 3,
        InterstitialLevelEndsBetween = Settings.interstitialCap?.levelEndsBetween ?? 3,
        InterstitialMinSecondsBetween = Settings.interstitialCap?.minSecondsBetween ?? 90f,
        InterstitialSkipAfterSeconds = Settings.interstitialCap?.skipAfterSeconds ?? 3f,
    };

    /// <summary>
    /// Finds the content folder: <paramref name="overrideDir"/> when given, else the first folder
    /// named <c>content</c> next to the app or above it (running from a checkout), else the first
    /// one in or above the working directory. The first one found is used even when it is
    /// incomplete, so the game never quietly plays another copy of its content; a missing file
    /// is then reported by <see cref="Load"/>.
    /// </summary>
    public static string LocateDirectory(string? overrideDir = null)
    {
        if (overrideDir is not null)
        {
            return Path.GetFullPath(overrideDir);
        }
        return Search([AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory()]);
    }

    /// <summary>The first <c>content</c> folder in or above each start in turn; beside the first start when there is none.</summary>
    internal static string Search(IReadOnlyList<string> starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (System.IO.Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return Path.Combine(starts[0], "content");
    }

    /// <summary>Loads and validates the whole content folder; throws <see cref="ContentException"/> on the first fault.</summary>
    public static GameContent Load(string directory)
    {
        // The level table is what makes a folder game content: say so first when it is missing.
        var levelsPath = Path.Combine(directory, "levels.json");
        if (!File.Exists(levelsPath))
        {
            throw new ContentException(Rel(directory, levelsPath), "(file)", "(file)", $"file not found at {Path.GetFullPath(levelsPath)}");
        }
        var pieces = PieceValidation.Load(directory);
        var environments = LoadEnvironments(directory, pieces);
        var items = LoadItems(directory, environments);
        var levels = LoadLevels(directory, environments, items, pieces);
        return new GameContent(levels, items, environments, pieces, directory, LoadSettings(directory));
    }

    private static Dictionary<string, EnvironmentFile> LoadEnvironments(string directory, IReadOnlyDictionary<string, PieceData> pieces)
    {
        var result = new Dictionary<string, EnvironmentFile>(StringComparer.Ordinal);
        var envDir = Path.Combine(directory, "environments");
        if (!System.IO.Directory.Exists(envDir))
        {
            throw new ContentException(Rel(directory, envDir), "(folder)", "(files)", "the environments folder is missing");
        }
        foreach (var path in System.IO.Directory.GetFiles(envDir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = ContentFile.Load(path, ContentJsonContext.Default.EnvironmentFile, Rel(directory, path));
            EnvironmentValidation.Validate(file, Rel(directory, path), Path.GetFileNameWithoutExtension(path));
            PieceValidation.CheckLayouts(file, Rel(directory, path), pieces);
            result[file.id] = file;
        }
        return result;
    }

    private static Dictionary<string, newUnlockedItem> LoadItems(string directory, Dictionary<string, EnvironmentFile> environments)
    {
        var path = Path.Combine(directory, "items.json");
        var name = Rel(directory, path);
        var file = ContentFile.Load(path, ContentJsonContext.Default.ItemsFile, name);
        var v = new ContentValidator(name);
        var items = new Dictionary<string, newUnlockedItem>(StringComparer.Ordinal);
        for (int k = 0; k < file.items.Count; k++)
        {
            var e = file.items[k];
            string entry = $"items[{k}]";
            v.Require(!string.IsNullOrWhiteSpace(e.id), entry, "id", "an item needs an id");
            v.Require(!items.ContainsKey(e.id), entry, "id", $"the id '{e.id}' is used twice");
            v.Require(e.Player is null || Catalog.IsCreature(e.Player), entry, "Player", $"unknown creature '{e.Player}' (expected one of {string.Join(", ", Catalog.CreatureNames)})");
            v.Require(e.PlayerImg is null || Catalog.IsCard(e.PlayerImg), entry, "PlayerImg", $"unknown picture '{e.PlayerImg}' (expected one of {string.Join(", ", Catalog.CardNames)})");
            v.Require(e.Enviornment is null || environments.ContainsKey(e.Enviornment), entry, "Enviornment", $"unknown environment '{e.Enviornment}'");
            v.Require(e.PreviousElementImg is null || Catalog.IsSprite(e.PreviousElementImg), entry, "PreviousElementImg", $"unknown sprite '{e.PreviousElementImg}' (expected one of {string.Join(", ", Catalog.SpriteNames)})");
            v.Require(e.ElementImg is null || Catalog.IsSprite(e.ElementImg), entry, "ElementImg", $"unknown sprite '{e.ElementImg}' (expected one of {string.Join(", ", Catalog.SpriteNames)})");
            v.ThrowIfAny();
            items[e.id] = new newUnlockedItem
            {
                Id = e.id,
                Player = e.Player is null ? null : Catalog.Creature(e.Player),
                PlayerImg = e.PlayerImg is null ? null : Catalog.Card(e.PlayerImg),
                Enviornment = null,
                PreviousElementImg = e.PreviousElementImg is null ? null : Catalog.Sprite(e.PreviousElementImg),
                ElementImg = e.ElementImg is null ? null : Catalog.Sprite(e.ElementImg),
            };
        }
        return items;
    }

    private static LevelManager LoadLevels(string directory, Dictionary<string, EnvironmentFile> environments, Dictionary<string, newUnlockedItem> items, IReadOnlyDictionary<string, PieceData> pieces)
    {
        var path = Path.Combine(directory, "levels.json");
        var name = Rel(directory, path);
        var file = ContentFile.Load(path, ContentJsonContext.Default.LevelsFile, name);
        var v = new ContentValidator(name);
        v.Require(file.levels.Count > 0, "levels", "levels", "the level table needs at least one row");
        v.ThrowIfAny();
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        var composed = new List<(EnvironmentFile File, string Name, string Id)>();
        var rows = new level[file.levels.Count];
        string? played = null;
        for (int k = 0; k < rows.Length; k++)
        {
            var r = file.levels[k];
            string entry = $"levels[{k}]";
            var e1 = ParseElement(v, r.Element_1, entry, "Element_1");
            var e2 = ParseElement(v, r.Element_2, entry, "Element_2");
            v.Require(r.Environment is null || environments.ContainsKey(r.Environment), entry, "Environment", $"unknown environment '{r.Environment}' (expected one of {string.Join(", ", environments.Keys.Order(StringComparer.Ordinal))})");
            v.Require(k != 0 || r.Environment is not null, entry, "Environment", "row 0 needs an environment: rows without one use the nearest earlier row's");
            v.Require(r.NewItem is null || items.ContainsKey(r.NewItem), entry, "NewItem", $"unknown item '{r.NewItem}'");
            v.InRange(r.DifficultyValue, 0f, 100f, entry, "DifficultyValue");
            v.InRange(r.Rivals, 0, LayoutComposer.PenSlots, entry, "Rivals");
            v.InRange(r.RivalHeadStart, 0, 50, entry, "RivalHeadStart");
            v.InRange(r.HuntSpeed, 0.5f, 3f, entry, "HuntSpeed");
            v.ThrowIfAny();
            // A row without an environment plays the nearest earlier row's environment, with a
            // lane and rivals of its own.
            played = r.Environment ?? played;
            var source = environments[played!];
            v.Require(r.Layout is null || source.layouts.Any(l => l.id == r.Layout), entry, "Layout",
                $"the environment '{source.id}' has no layout '{r.Layout}' (it has {string.Join(", ", source.layouts.Select(l => l.id))})");
            v.ThrowIfAny();
            string key = $"{played}|{r.Layout}|{r.Rivals}|{r.Boss}";
            if (!templates.TryGetValue(key, out var env))
            {
                var envFile = r.Layout is null && r.Rivals == 0 && !r.Boss ? source
                    : LayoutComposer.Compose(source, source.layouts.FirstOrDefault(l => l.id == r.Layout), pieces, r.Rivals, r.Boss);
                if (!ReferenceEquals(envFile, source))
                {
                    composed.Add((envFile, $"{name} {entry} (environments/{played}.json{(r.Layout is null ? "" : ", layout " + r.Layout)})", source.id));
                }
                env = new Template("environment " + envFile.id + (r.Layout is null ? "" : "/" + r.Layout), (scene, parent) => EnvironmentBuilder.Build(scene, parent, envFile));
                templates[key] = env;
            }
            rows[k] = new level
            {
                Element_1 = e1,
                Element_2 = e2,
                Environment = env,
                EnvironmentId = played,
                LayoutId = r.Layout,
                RivalHeadStart = r.RivalHeadStart,
                HuntSpeed = r.HuntSpeed,
                Boss = r.Boss,
                RemoveEnemies = r.RemoveEnemies,
                showElementText = r.showElementText,
                NewItem = r.NewItem is null ? null : items[r.NewItem],
                EnemyVision = r.EnemyVision,
                AlwaysWin = r.AlwaysWin,
                DifficultyValue = r.DifficultyValue,
            };
        }
        CheckComposed(composed);
        return new LevelManager { Levels = rows };
    }

    /// <summary>
    /// Walks every composed lane through the environment checks, side by side (each is a walk of
    /// the whole lane, and start-up waits for them all); the fault of the earliest row is the one
    /// reported, as if they had been checked in order.
    /// </summary>
    private static void CheckComposed(List<(EnvironmentFile File, string Name, string Id)> composed)
    {
        var faults = new ContentException?[composed.Count];
        Parallel.For(0, composed.Count, k =>
        {
            try
            {
                // The start area and its choice groups are the environment's own, checked with it.
                EnvironmentValidation.Validate(composed[k].File, composed[k].Name, composed[k].Id, startChecked: true);
            }
            catch (ContentException e)
            {
                faults[k] = e;
            }
        });
        if (faults.FirstOrDefault(e => e is not null) is { } first)
        {
            throw first;
        }
    }

    private static SettingsFile? LoadSettings(string directory)
    {
        var path = Path.Combine(directory, "settings.json");
        if (!File.Exists(path))
        {
            return null;
        }
        var name = Rel(directory, path);
        var file = ContentFile.Load(path, ContentJsonContext.Default.SettingsFile, name);
        var v = new ContentValidator(name);
        // Only the shape is checked and named in errors; the values themselves are never echoed.
        v.Require(IsBase64Url(file.adSdkKey, 86), "settings", "adSdkKey", "must be 86 characters of letters, digits, '-' and '_'");
        v.Require(IsHex(file.bannerAdUnitId), "settings", "bannerAdUnitId", "must be 16 lowercase hexadecimal digits");
        v.Require(IsHex(file.mrecAdUnitId), "settings", "mrecAdUnitId", "must be 16 lowercase hexadecimal digits");
        v.Require(IsHex(file.interstitialAdUnitId), "settings", "interstitialAdUnitId", "must be 16 lowercase hexadecimal digits");
        v.InRange(file.targetFrameRate, 15, 240, "settings", "targetFrameRate");
        v.InRange(file.musicVolume, 0f, 1f, "settings", "musicVolume");
        v.InRange(file.soundVolume, 0f, 1f, "settings", "soundVolume");
        if (file.interstitialCap is { } cap)
        {
            v.InRange(cap.firstLevelEnds, 0, 1000, "settings", "interstitialCap.firstLevelEnds");
            v.InRange(cap.levelEndsBetween, 1, 1000, "settings", "interstitialCap.levelEndsBetween");
            v.InRange(cap.minSecondsBetween, 0f, 3600f, "settings", "interstitialCap.minSecondsBetween");
            v.InRange(cap.skipAfterSeconds, 0f, 30f, "settings", "interstitialCap.skipAfterSeconds");
        }
        v.ThrowIfAny();
        return file;
    }

    private static bool IsHex(string s) => s.Length == 16 && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static bool IsBase64Url(string s, int length) => s.Length == length && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Parses an element name exactly as the content writes it ("Fire", "Water", ...): no spaces, no numbers, no lists.</summary>
    internal static ElementType ParseElement(ContentValidator v, string text, string entry, string field)
    {
        foreach (var e in Enum.GetValues<ElementType>())
        {
            if (string.Equals(e.ToString(), text, StringComparison.Ordinal))
            {
                return e;
            }
        }
        v.Require(false, entry, field, $"unknown element '{text}' (expected None, Fire, Water, Earth, Air, Bat or Spider)");
        return ElementType.None;
    }

    internal static string Rel(string contentDir, string path)
    {
        var rel = Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(contentDir)) ?? contentDir, path);
        return rel.Replace('\\', '/');
    }
}
