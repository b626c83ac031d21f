using System.Text.Json;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;
using Slowshot.FirstPerson;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;

namespace Slowshot.Game.Content.Records;

/// <summary>
/// Every asset record the game shares between scenes: levels, guns, the wallet and the menu hand-over,
/// loaded once at start from the record files and living for the process.
/// </summary>
public sealed partial class GameRecords
{
    public const string LevelsFile = "levels.json";
    public const string GunsFile = "guns.json";
    public const string WalletFile = "wallet.json";
    public const string SelectionFile = "selection.json";
    public const string AdsFile = "ads.json";
    public const string GoldBundlesFile = "goldbundles.json";
    public const string DiamondBundlesFile = "diamondbundles.json";

    private GameRecords(List<LevelDataFile> levels, List<CustomGunsDetail> guns, PlayerWallet wallet, MenueSelectionStats selection, AdsSettings ads, Bundles bundles)
    {
        Ads = ads;
        GoldBundles = bundles.Gold;
        DiamondBundles = bundles.Diamond;
        Levels = levels;
        Guns = guns;
        Wallet = wallet;
        Selection = selection;
    }

    /// <summary>All levels in file order.</summary>
    public IReadOnlyList<LevelDataFile> Levels { get; }

    /// <summary>All guns in file order (the armoury's order).</summary>
    public IReadOnlyList<CustomGunsDetail> Guns { get; }

    public PlayerWallet Wallet { get; }

    /// <summary>The menu's choice, handed to the mission; written at run time, never saved.</summary>
    public MenueSelectionStats Selection { get; }

    /// <summary>Advert identifiers and how the stand-in networks behave.</summary>
    public AdsSettings Ads { get; }

    /// <summary>The shop's coin bundles in file order.</summary>
    public IReadOnlyList<GoldBundle> GoldBundles { get; }

    /// <summary>The shop's diamond bundles in file order.</summary>
    public IReadOnlyList<DiamondBundle> DiamondBundles { get; }

    /// <summary>The folder the game's record files ship in, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "records");

    public LevelDataFile? FindLevel(string id)
    {
        foreach (var l in Levels)
        {
            if (l.id == id)
            {
                return l;
            }
        }
        return null;
    }

    /// <summary>The levels of a mode, by level number.</summary>
    public List<LevelDataFile> LevelsOf(ModesTypes mode)
    {
        var list = new List<LevelDataFile>();
        foreach (var l in Levels)
        {
            if (l.modeType == mode)
            {
                list.Add(l);
            }
        }
        list.Sort((a, b) => a.levelNo.CompareTo(b.levelNo));
        return list;
    }

    public LevelDataFile? FindLevel(ModesTypes mode, int levelNo)
    {
        foreach (var l in Levels)
        {
            if (l.modeType == mode && l.levelNo == levelNo)
            {
                return l;
            }
        }
        return null;
    }

    public CustomGunsDetail? FindGun(WeaponName name)
    {
        foreach (var g in Guns)
        {
            if (g.weaponName == name)
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Loads and checks every record file of a folder; the first problem stops the load.</summary>
    public static GameRecords Load(string folder)
    {
        var levelsDoc = Open(folder, LevelsFile);
        var gunsDoc = Open(folder, GunsFile);
        var walletDoc = Open(folder, WalletFile);
        var selectionDoc = Open(folder, SelectionFile);
        var adsDoc = Open(folder, AdsFile);
        var goldDoc = Open(folder, GoldBundlesFile);
        var diamondDoc = Open(folder, DiamondBundlesFile);

        var guns = ReadGuns(gunsDoc);
        var levels = ReadLevels(levelsDoc);
        var wallet = ReadWallet(walletDoc);
        var selection = ReadSelection(selectionDoc, levels, guns);
        var ads = ReadAds(adsDoc);
        var bundles = new Bundles(
            ReadBundles(goldDoc, static (CoinsBundleType type, int amount) => new GoldBundle { bundleType = type, rewardedGold = amount }),
            ReadBundles(diamondDoc, static (DiamondBundleType type, int amount) => new DiamondBundle { bundleType = type, rewardedGold = amount }));
        var records = new GameRecords(levels, guns, wallet, selection, ads, bundles);
        records.Economy = ReadEconomy(folder, levels, guns);
        return records;
    }

    /// <summary>Loads the records, answering a problem as one line instead of failing.</summary>
    public static GameRecords? TryLoad(string folder, out string? problem)
    {
        try
        {
            problem = null;
            return Load(folder);
        }
        catch (RecordError e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static (string File, JsonElement Root) Open(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordError(path, null, null, ex is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : ex.Message);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return (path, doc.RootElement.Clone());
        }
        catch (JsonException ex)
        {
            throw new RecordError(path, null, null, $"not valid JSON ({ex.Message})");
        }
    }

    private static IEnumerable<(string Id, RecordReader Reader)> Records((string File, JsonElement Root) doc, string listName, string idField)
    {
        var (file, root) = doc;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(listName, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new RecordError(file, null, listName, $"the file must be an object with a list \"{listName}\"");
        }
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != listName)
            {
                throw new RecordError(file, null, p.Name, "unknown field");
            }
        }
        var index = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var element in list.EnumerateArray())
        {
            var label = $"#{index}";
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(idField, out var idValue) && idValue.ValueKind == JsonValueKind.String)
            {
                label = idValue.GetString()!;
            }
            var reader = new RecordReader(file, label, element);
            var id = reader.String(idField, string.Empty);
            if (id.Length == 0)
            {
                throw reader.Error(idField, "every record needs one");
            }
            if (!seen.Add(id))
            {
                throw reader.Error(idField, $"'{id}' is used by two records");
            }
            yield return (id, reader);
            index++;
        }
    }

    private static List<CustomGunsDetail> ReadGuns((string File, JsonElement Root) doc)
    {
        var guns = new List<CustomGunsDetail>();
        foreach (var (id, r) in Records(doc, "guns", "weaponName"))
        {
            var g = new CustomGunsDetail
            {
                weaponName = r.Enum("weaponName", default(WeaponName)),
                gunNo = r.Int("gunNo", 0),
                weaponType = r.Enum("weaponType", default(WeaponType)),
                watchVideos = r.Int("watchVideos", 0),
                isFree = r.Bool("isFree", false),
                weaponPrice = r.Int("weaponPrice", 0),
                weaponDisplayName = r.String("weaponDisplayName", string.Empty),
                FOV = r.Float("FOV", 0f),
                maxFOV = r.Float("maxFOV", 0f),
                damage = r.Int("damage", 0),
                maxdamage = r.Int("maxdamage", 0),
                ammo = r.Int("ammo", 0),
                maxAmmo = r.Int("maxAmmo", 0),
                fireRate = r.Float("fireRate", 0f),
                maxFireRate = r.Float("maxFireRate", 0f),
                bulletsPerClip = r.Int("bulletsPerClip", 0),
                maxBulletsPerClip = r.Int("maxBulletsPerClip", 0),
                stability = r.Float("stability", 0f),
                maxStabilityAmount = r.Float("maxStabilityAmount", 0f),
                upatatedDamageAmount = r.Int("upatatedDamageAmount", 0),
                updatedDamageCoins = r.Int("updatedDamageCoins", 0),
                updatedFovAmount = r.Float("updatedFovAmount", 0f),
                updatedFovCoins = r.Int("updatedFovCoins", 0),
                updatedAmmoAmount = r.Int("updatedAmmoAmount", 0),
                upatatedAmmoCoins = r.Int("upatatedAmmoCoins", 0),
                upatedFireRateAmount = r.Float("upatedFireRateAmount", 0f),
                upatedFireRateCoins = r.Int("upatedFireRateCoins", 0),
                updateBulletsPerClipAmount = r.Int("updateBulletsPerClipAmount", 0),
                updateBulletsPerClipCoins = r.Int("updateBulletsPerClipCoins", 0),
                udpatedStablityAmount = r.Float("udpatedStablityAmount", 0f),
                updatedStabilityCoins = r.Int("updatedStabilityCoins", 0),
                maxFOVCapacity = r.Float("maxFOVCapacity", 3.5f),
                maximumDamageCapacity = r.Int("maximumDamageCapacity", 850),
                maximumStabilityCapacity = r.Float("maximumStabilityCapacity", 0.25f),
                maximumBulletsPerClipCapacity = r.Int("maximumBulletsPerClipCapacity", 8),
            };
            r.RejectUnknownFields();
            _ = id;
            guns.Add(g);
        }
        return guns;
    }

    private static List<LevelDataFile> ReadLevels((string File, JsonElement Root) doc)
    {
        var levels = new List<LevelDataFile>();
        var nextIds = new List<(LevelDataFile Level, string Next, RecordReader Reader)>();
        foreach (var (id, r) in Records(doc, "levels", "id"))
        {
            var l = new LevelDataFile
            {
                id = id,
                isFree = r.Bool("isFree", false),
                environment = r.Enum("environment", default(EnvironmenName)),
                modeType = r.Enum("modeType", default(ModesTypes)),
                controllerScene = r.Enum("controllerScene", default(ControllerScene)),
                levelNo = r.Int("levelNo", 0),
                totalKills = r.Int("totalKills", 10),
                minWave = r.Int("minWave", 1),
                maxWave = r.Int("maxWave", 2),
                levelEndReward = r.Int("levelEndReward", 500),
                goldReward = r.Int("goldReward", 20),
                UID = r.String("UID", "CM"),
                cameraFar = r.Float("cameraFar", 0f),
                enemyAccuracy = r.Float("enemyAccuracy", Combat.EnemyDifficulty.DefaultAccuracy),
                enemyDamage = r.Float("enemyDamage", Combat.EnemyDifficulty.DefaultDamage),
                enemyReaction = r.Float("enemyReaction", Combat.EnemyDifficulty.DefaultReaction),
            };
            CheckDifficulty(l, r);
            var next = r.OptionalString("nextLevel");
            if (next is not null)
            {
                nextIds.Add((l, next, r));
            }
            r.RejectUnknownFields();
            levels.Add(l);
        }
        foreach (var (level, next, reader) in nextIds)
        {
            level.nextLevel = levels.Find(x => x.id == next) ?? throw reader.Error("nextLevel", $"there is no level '{next}'");
        }
        CheckDifficultyRises(doc.File, levels);
        return levels;
    }

    /// <summary>The enemies' aim, damage and reaction time of a level must lie in their ranges.</summary>
    private static void CheckDifficulty(LevelDataFile l, RecordReader r)
    {
        CheckRange(r, "enemyAccuracy", l.enemyAccuracy, 0f, 1f);
        CheckRange(r, "enemyDamage", l.enemyDamage, Combat.EnemyDifficulty.MinDamage, Combat.EnemyDifficulty.MaxDamage);
        CheckRange(r, "enemyReaction", l.enemyReaction, Combat.EnemyDifficulty.MinReaction, Combat.EnemyDifficulty.MaxReaction);
    }

    private static void CheckRange(RecordReader r, string field, float value, float min, float max)
    {
        if (value < min || value > max)
        {
            throw r.Error(field, FormattableString.Invariant($"is {value}; allowed {min} to {max}"));
        }
    }

    /// <summary>
    /// Within a mode the enemies only get harder as the level number rises: their accuracy and damage
    /// never fall and their reaction time never grows from one level to the next.
    /// </summary>
    private static void CheckDifficultyRises(string file, List<LevelDataFile> levels)
    {
        foreach (var mode in levels.Select(l => l.modeType).Distinct())
        {
            LevelDataFile? before = null;
            foreach (var l in levels.Where(x => x.modeType == mode).OrderBy(x => x.levelNo))
            {
                if (before is not null)
                {
                    Rises(file, l, before, "enemyAccuracy", l.enemyAccuracy, before.enemyAccuracy, up: true);
                    Rises(file, l, before, "enemyDamage", l.enemyDamage, before.enemyDamage, up: true);
                    Rises(file, l, before, "enemyReaction", l.enemyReaction, before.enemyReaction, up: false);
                }
                before = l;
            }
        }
    }

    private static void Rises(string file, LevelDataFile level, LevelDataFile before, string field, float value, float previous, bool up)
    {
        if (up ? value < previous : value > previous)
        {
            throw new RecordError(file, level.id, field, FormattableString.Invariant(
                $"is {value}; allowed {(up ? "at least" : "at most")} {previous} (level {before.levelNo} of {EnumText.Of(level.modeType)}, '{before.id}'): enemies only get harder as the levels go on"));
        }
    }

    private static PlayerWallet ReadWallet((string File, JsonElement Root) doc)
    {
        var (file, root) = doc;
        var r = new RecordReader(file, "wallet", root);
        var w = new PlayerWallet
        {
            addInWallet = r.Bool("addInWallet", false),
            refreshWallet = r.Bool("refreshWallet", false),
            demoCoins = r.Int("demoCoins", 0),
            demodiamonds = r.Int("demodiamonds", 0),
            playerDiamonds = r.Int("playerDiamonds", 0),
            playerCoins = r.Int("playerCoins", 0),
            headShotReward = r.Int("headShotReward", 30),
            heartShotPoints = r.Int("heartShotPoints", 50),
            lungShotPoints = r.Int("lungShotPoints", 20),
        };
        r.RejectUnknownFields();
        return w;
    }

    private static AdsSettings ReadAds((string File, JsonElement Root) doc)
    {
        var (file, root) = doc;
        var r = new RecordReader(file, "ads", root);
        var defaults = new AdsSettings();
        var a = new AdsSettings
        {
            bannerAdUnit = r.String("bannerAdUnit", defaults.bannerAdUnit),
            bannerAdUnit2 = r.String("bannerAdUnit2", defaults.bannerAdUnit2),
            interstitialAdUnit = r.String("interstitialAdUnit", defaults.interstitialAdUnit),
            videoGameId = r.String("videoGameId", defaults.videoGameId),
            testBannerAdUnit = r.String("testBannerAdUnit", defaults.testBannerAdUnit),
            testInterstitialAdUnit = r.String("testInterstitialAdUnit", defaults.testInterstitialAdUnit),
            testMode = r.Bool("testMode", defaults.testMode),
            minLoadSeconds = r.Float("minLoadSeconds", defaults.minLoadSeconds),
            maxLoadSeconds = r.Float("maxLoadSeconds", defaults.maxLoadSeconds),
            noFillRate = r.Float("noFillRate", defaults.noFillRate),
            videoSeconds = r.Float("videoSeconds", defaults.videoSeconds),
            skippableAfterSeconds = r.Float("skippableAfterSeconds", defaults.skippableAfterSeconds),
        };
        r.RejectUnknownFields();
        if (a.minLoadSeconds < 0f || a.maxLoadSeconds < a.minLoadSeconds)
        {
            throw r.Error("maxLoadSeconds", "load times must be 0 or more, the longest at least the shortest");
        }
        if (a.noFillRate is < 0f or > 1f)
        {
            throw r.Error("noFillRate", "must be between 0 and 1");
        }
        return a;
    }

    /// <summary>A bundle file: a list "bundles" of records named by their bundle type, each granting a positive amount.</summary>
    private static List<TBundle> ReadBundles<TType, TBundle>((string File, JsonElement Root) doc, Func<TType, int, TBundle> make)
        where TType : struct, Enum
    {
        var bundles = new List<TBundle>();
        foreach (var (_, r) in Records(doc, "bundles", "bundleType"))
        {
            var type = r.Enum("bundleType", default(TType));
            var amount = r.Int("rewardedGold", 0);
            r.RejectUnknownFields();
            if (amount <= 0)
            {
                throw r.Error("rewardedGold", "a bundle must grant more than 0");
            }
            bundles.Add(make(type, amount));
        }
        return bundles;
    }

    private static MenueSelectionStats ReadSelection((string File, JsonElement Root) doc, List<LevelDataFile> levels, List<CustomGunsDetail> guns)
    {
        var (file, root) = doc;
        var r = new RecordReader(file, "selection", root);
        var s = new MenueSelectionStats();
        var level = r.OptionalString("selectedLevel");
        if (level is not null)
        {
            s.selectedLevel = levels.Find(x => x.id == level) ?? throw r.Error("selectedLevel", $"there is no level '{level}'");
        }
        var gun = r.OptionalString("selectedGun");
        if (gun is not null)
        {
            s.selectedGun = guns.Find(x => EnumText.Of(x.weaponName) == gun) ?? throw r.Error("selectedGun", $"there is no gun '{gun}'");
        }
        r.RejectUnknownFields();
        return s;
    }

    private readonly record struct Bundles(List<GoldBundle> Gold, List<DiamondBundle> Diamond);
}
