/*
 * Builds the one GameRecords object that scenes share, from JSON files in a folder. Load opens the
 * files through Open, reads guns and levels first, then the parts that refer to them, and fills in
 * the economy last. List files go through Records, which checks ids and hands out one RecordReader
 * per element; the wallet, adverts and selection are single objects read directly. Problems found
 * in the files are thrown as RecordError, which TryLoad turns into a message. After loading, the
 * Find methods search the lists in file order.
 */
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
    /// <summary>
    /// File names only; Open joins them to the folder, and the joined path is what errors report.
    /// </summary>
    public const string LevelsFile = "levels.json";
    public const string GunsFile = "guns.json";
    public const string WalletFile = "wallet.json";
    public const string SelectionFile = "selection.json";
    public const string AdsFile = "ads.json";
    public const string GoldBundlesFile = "goldbundles.json";
    public const string DiamondBundlesFile = "diamondbundles.json";

    /// <summary>The byte-order mark a UTF-8 file may start with.</summary>
    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    /// <summary>The highest level number a record may give.</summary>
    private const int MaxLevelNo = 9999;

    /// <summary>The most kills, enemies in a wave, guns or videos a record may ask for.</summary>
    private const int MaxCount = 10_000;

    /// <summary>The highest gun stat (damage, ammo, clip size, stability and their upgrades).</summary>
    private const int MaxStat = 1_000_000;

    /// <summary>
    /// Private, so that a set of records comes only from Load, after its checks. Economy is not
    /// among the parameters; Load sets it right afterwards.
    /// </summary>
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

    /// <summary>
    /// Exact match on the id, or null when no level has it. Records refuses repeated ids, so the
    /// first hit is the only one.
    /// </summary>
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
        // A new list for each call, so that sorting it leaves the file order of Levels alone and
        // the caller may change it.
        var list = new List<LevelDataFile>();
        foreach (var l in Levels)
        {
            if (l.modeType == mode)
            {
                list.Add(l);
            }
        }
        // List.Sort does not keep the order of equal items, but ReadLevels lets no two levels of a
        // mode share a number, so the result is definite. A mode without levels gives an empty
        // list.
        list.Sort((a, b) => a.levelNo.CompareTo(b.levelNo));
        return list;
    }

    /// <summary>
    /// Returns null when the mode has no such number, for instance one past its last level. Mode
    /// and number together name at most one level, which ReadLevels enforces.
    /// </summary>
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

    /// <summary>
    /// Returns the shared gun object itself, or null when no record has that name.
    /// </summary>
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
        // These seven files are opened and parsed before any is interpreted, so a missing or
        // malformed one is reported ahead of a wrong value in another. The economy files are
        // opened later, by ReadEconomy.
        var levelsDoc = Open(folder, LevelsFile);
        var gunsDoc = Open(folder, GunsFile);
        var walletDoc = Open(folder, WalletFile);
        var selectionDoc = Open(folder, SelectionFile);
        var adsDoc = Open(folder, AdsFile);
        var goldDoc = Open(folder, GoldBundlesFile);
        var diamondDoc = Open(folder, DiamondBundlesFile);

        // Guns and levels come first because the selection and the economy look up names in these
        // two lists and keep references to the objects found.
        var guns = ReadGuns(gunsDoc);
        var levels = ReadLevels(levelsDoc);
        var wallet = ReadWallet(walletDoc);
        var selection = ReadSelection(selectionDoc, levels, guns);
        var ads = ReadAds(adsDoc);
        // The lambdas spell out their parameter types so that the compiler can infer which enum
        // and bundle class ReadBundles works with. Both classes take the amount in rewardedGold,
        // so for a DiamondBundle that field holds diamonds.
        var bundles = new Bundles(
            ReadBundles(goldDoc, static (CoinsBundleType type, int amount) => new GoldBundle { bundleType = type, rewardedGold = amount }),
            ReadBundles(diamondDoc, static (DiamondBundleType type, int amount) => new DiamondBundle { bundleType = type, rewardedGold = amount }));
        var records = new GameRecords(levels, guns, wallet, selection, ads, bundles);
        // Until this line Economy is the shared Empty instance. The records are returned only once
        // it is replaced, so callers of Load do not see the empty one.
        records.Economy = ReadEconomy(folder, levels, guns);
        return records;
    }

    /// <summary>Loads the records, answering a problem as one line instead of failing.</summary>
    public static GameRecords? TryLoad(string folder, out string? problem)
    {
        // Only RecordError is turned into a message; any other exception still reaches the caller.
        // Exactly one of the result and the problem is null.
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

    /// <summary>
    /// Reads and parses one file, and returns its full path with the root element so that later
    /// checks can name the file in their errors.
    /// </summary>
    private static (string File, JsonElement Root) Open(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        byte[] bytes;
        try
        {
            // The whole file is held as bytes, so the second parsing attempt below can decode them
            // again without going back to the disk.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Both missing-file exceptions derive from IOException, so the filter catches them and
            // this line only picks the wording. Other read failures, such as a locked file, keep
            // the system's message.
            throw new RecordError(path, null, null, ex is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : ex.Message);
        }
        // Lets people who edit the records by hand use comments and trailing commas, which plain
        // JSON forbids. Both parsing attempts share these options.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        try
        {
            // UTF-8, as the records ship, is parsed as it is read (the first records read is on the start's
            // way to its window: decoding to text first costs it time).
            var utf8 = bytes.AsMemory();
            // JsonDocument does not accept a leading mark when it parses memory, so the three
            // bytes are cut off first. Slicing moves the start and copies nothing.
            if (utf8.Span.StartsWith(Utf8Mark))
            {
                utf8 = utf8[Utf8Mark.Length..];
            }
            using var doc = JsonDocument.Parse(utf8, options);
            // The document is disposed on return, and its elements die with it. Clone makes a root
            // that stays usable for as long as the readers need it.
            return (path, doc.RootElement.Clone());
        }
        catch (JsonException)
        {
            // Another encoding (a byte-order mark of UTF-16 or UTF-32) or bytes that are not UTF-8: read as
            // text, the way it always was, and a file that is still no JSON says why.
        }
        try
        {
            // The reader picks UTF-8, UTF-16 or UTF-32 from the mark and falls back to UTF-8
            // without one. Plainly malformed JSON therefore gets parsed twice, and the message
            // shown comes from this second attempt.
            using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
            using var doc = JsonDocument.Parse(reader.ReadToEnd(), options);
            return (path, doc.RootElement.Clone());
        }
        catch (JsonException ex)
        {
            throw new RecordError(path, null, null, $"not valid JSON ({ex.Message})");
        }
    }

    /// <summary>
    /// Walks the named list and yields each id with a reader for its element. As an iterator it
    /// does nothing until enumerated, and each record is checked only when the caller asks for it:
    /// a bad field in the first record is thrown before a repeated id in the third is noticed.
    /// </summary>
    private static IEnumerable<(string Id, RecordReader Reader)> Records((string File, JsonElement Root) doc, string listName, string idField)
    {
        var (file, root) = doc;
        // The kind is tested first because TryGetProperty throws on anything but an object. An
        // empty list passes here, and callers that need a certain count check it themselves.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(listName, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new RecordError(file, null, listName, $"the file must be an object with a list \"{listName}\"");
        }
        // The list must be the only field at the top, so a misspelt or extra field beside it stops
        // the load instead of being ignored.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != listName)
            {
                throw new RecordError(file, null, p.Name, "unknown field");
            }
        }
        var index = 0;
        // Ordinal comparison makes ids case-sensitive, so "a1" and "A1" count as two records.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var element in list.EnumerateArray())
        {
            // The label names the record in errors. It is the id where that is text, otherwise the
            // position counted from 0, so the third element without an id is "#2".
            var label = $"#{index}";
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(idField, out var idValue) && idValue.ValueKind == JsonValueKind.String)
            {
                label = idValue.GetString()!;
            }
            var reader = new RecordReader(file, label, element);
            // Read again through the reader, although the label may hold the same text, so that
            // the field counts as known when the caller rejects unknown ones. A missing id falls
            // back to the empty string and is refused below.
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

    /// <summary>
    /// Reads the guns in file order, which is also the armoury's. The weapon name serves as the id,
    /// so Records refuses a second record with the same name.
    /// </summary>
    private static List<CustomGunsDetail> ReadGuns((string File, JsonElement Root) doc)
    {
        var guns = new List<CustomGunsDetail>();
        foreach (var (id, r) in Records(doc, "guns", "weaponName"))
        {
            // The second argument is the value for a field left out; the two after it are the
            // allowed range. A gun without fireRate gets 0.1, while a written 0 falls outside 0.01
            // to 60. The separate max and upgrade fields mostly default to 0 and accept it.
            var g = new CustomGunsDetail
            {
                weaponName = r.Enum("weaponName", default(WeaponName)),
                gunNo = r.Int("gunNo", 0, 0, MaxCount),
                weaponType = r.Enum("weaponType", default(WeaponType)),
                watchVideos = r.Int("watchVideos", 0, 0, MaxCount),
                isFree = r.Bool("isFree", false),
                weaponPrice = r.Int("weaponPrice", 0, 0, RecordReader.MaxAmount),
                weaponDisplayName = r.String("weaponDisplayName", string.Empty),
                FOV = r.Float("FOV", 45f, 1f, 179f),
                maxFOV = r.Float("maxFOV", 0f, 0f, 179f),
                damage = r.Int("damage", 0, 0, MaxStat),
                maxdamage = r.Int("maxdamage", 0, 0, MaxStat),
                ammo = r.Int("ammo", 0, 0, MaxStat),
                maxAmmo = r.Int("maxAmmo", 0, 0, MaxStat),
                fireRate = r.Float("fireRate", 0.1f, 0.01f, 60f),
                maxFireRate = r.Float("maxFireRate", 0f, 0f, 60f),
                bulletsPerClip = r.Int("bulletsPerClip", 1, 1, MaxStat),
                maxBulletsPerClip = r.Int("maxBulletsPerClip", 0, 0, MaxStat),
                stability = r.Float("stability", 0f, 0f, MaxStat),
                maxStabilityAmount = r.Float("maxStabilityAmount", 0f, 0f, MaxStat),
                upatatedDamageAmount = r.Int("upatatedDamageAmount", 0, 0, MaxStat),
                updatedDamageCoins = r.Int("updatedDamageCoins", 0, 0, RecordReader.MaxAmount),
                updatedFovAmount = r.Float("updatedFovAmount", 0f, 0f, 179f),
                updatedFovCoins = r.Int("updatedFovCoins", 0, 0, RecordReader.MaxAmount),
                updatedAmmoAmount = r.Int("updatedAmmoAmount", 0, 0, MaxStat),
                upatatedAmmoCoins = r.Int("upatatedAmmoCoins", 0, 0, RecordReader.MaxAmount),
                upatedFireRateAmount = r.Float("upatedFireRateAmount", 0f, 0f, 60f),
                upatedFireRateCoins = r.Int("upatedFireRateCoins", 0, 0, RecordReader.MaxAmount),
                updateBulletsPerClipAmount = r.Int("updateBulletsPerClipAmount", 0, 0, MaxStat),
                updateBulletsPerClipCoins = r.Int("updateBulletsPerClipCoins", 0, 0, RecordReader.MaxAmount),
                udpatedStablityAmount = r.Float("udpatedStablityAmount", 0f, 0f, MaxStat),
                updatedStabilityCoins = r.Int("updatedStabilityCoins", 0, 0, RecordReader.MaxAmount),
                maxFOVCapacity = r.Float("maxFOVCapacity", 3.5f, 0f, 179f),
                maximumDamageCapacity = r.Int("maximumDamageCapacity", 850, 0, MaxStat),
                maximumStabilityCapacity = r.Float("maximumStabilityCapacity", 0.25f, 0f, MaxStat),
                maximumBulletsPerClipCapacity = r.Int("maximumBulletsPerClipCapacity", 8, 0, MaxStat),
            };
            r.RejectUnknownFields();
            // The id is the same weaponName text that Records has already checked; the gun keeps
            // it as an enum value, so nothing is stored from here.
            _ = id;
            guns.Add(g);
        }
        return guns;
    }

    /// <summary>
    /// Works in two passes, because a level may name a nextLevel that stands further down the file.
    /// The first pass builds the levels and notes the links, the second resolves them once the list
    /// is complete.
    /// </summary>
    private static List<LevelDataFile> ReadLevels((string File, JsonElement Root) doc)
    {
        var levels = new List<LevelDataFile>();
        var nextIds = new List<(LevelDataFile Level, string Next, RecordReader Reader)>();
        foreach (var (id, r) in Records(doc, "levels", "id"))
        {
            // environment, modeType and levelNo have no default and must be written. The enemy
            // fields fall back to the normal difficulty and stay within the limits in
            // EnemyDifficulty.
            var l = new LevelDataFile
            {
                id = id,
                isFree = r.Bool("isFree", false),
                environment = r.RequiredEnum<EnvironmenName>("environment"),
                modeType = r.RequiredEnum<ModesTypes>("modeType"),
                controllerScene = r.Enum("controllerScene", default(ControllerScene)),
                levelNo = r.RequiredInt("levelNo", 1, MaxLevelNo),
                totalKills = r.Int("totalKills", 10, 1, MaxCount),
                minWave = r.Int("minWave", 1, 1, MaxCount),
                maxWave = r.Int("maxWave", 2, 1, MaxCount),
                levelEndReward = r.Int("levelEndReward", 500, 0, RecordReader.MaxAmount),
                goldReward = r.Int("goldReward", 20, 0, RecordReader.MaxAmount),
                UID = r.String("UID", "CM"),
                cameraFar = r.Float("cameraFar", 0f, 0f, float.MaxValue),
                enemyAccuracy = r.Float("enemyAccuracy", Combat.EnemyDifficulty.DefaultAccuracy, 0f, 1f),
                enemyDamage = r.Float("enemyDamage", Combat.EnemyDifficulty.DefaultDamage, Combat.EnemyDifficulty.MinDamage, Combat.EnemyDifficulty.MaxDamage),
                enemyReaction = r.Float("enemyReaction", Combat.EnemyDifficulty.DefaultReaction, Combat.EnemyDifficulty.MinReaction, Combat.EnemyDifficulty.MaxReaction),
            };
            var next = r.OptionalString("nextLevel");
            if (next is not null)
            {
                // The reader is kept with the link so that an unknown id found in the second pass
                // is still reported against the record that named it.
                nextIds.Add((l, next, r));
            }
            r.RejectUnknownFields();
            // Equal values are fine. The defaults are 1 and 2, so a level that sets minWave to 3
            // and leaves maxWave out fails, as 2 is below 3.
            if (l.maxWave < l.minWave)
            {
                throw r.Error("maxWave", $"{l.maxWave} is below minWave {l.minWave}; allowed {l.minWave} to {MaxCount}");
            }
            // The menus and the command line find a level by its mode and number: a second one would hide.
            if (levels.Find(x => x.modeType == l.modeType && x.levelNo == l.levelNo) is { } twin)
            {
                throw r.Error("levelNo", $"{l.modeType} level {l.levelNo} is already record '{twin.id}'; allowed: a number no other {l.modeType} level has");
            }
            // Added only after the search for a twin, or the level would find itself. The search
            // therefore sees earlier records only, and of two clashing levels the later one is
            // blamed.
            levels.Add(l);
        }
        foreach (var (level, next, reader) in nextIds)
        {
            level.nextLevel = levels.Find(x => x.id == next) ?? throw reader.Error("nextLevel", $"there is no level '{next}'");
        }
        // Needs the complete list, since the levels of a mode may stand in any order in the file.
        CheckDifficultyRises(doc.File, levels);
        return levels;
    }

    /// <summary>
    /// Within a mode the enemies only get harder as the level number rises: their accuracy and damage
    /// never fall and their reaction time never grows from one level to the next.
    /// </summary>
    private static void CheckDifficultyRises(string file, List<LevelDataFile> levels)
    {
        foreach (var mode in levels.Select(l => l.modeType).Distinct())
        {
            // Starts afresh for each mode, so the first level of a mode has nothing to be measured
            // against and modes do not limit each other.
            LevelDataFile? before = null;
            // Sorted by number, not file position. Numbers may have gaps: with levels 1 and 3
            // only, level 3 is compared with level 1.
            foreach (var l in levels.Where(x => x.modeType == mode).OrderBy(x => x.levelNo))
            {
                if (before is not null)
                {
                    // Comparing neighbours is enough to order the whole mode. Accuracies of 0.3,
                    // 0.3 and 0.5 pass because equal values are allowed; a following 0.4 fails
                    // against 0.5. Reaction time runs the other way, as a shorter one makes a
                    // harder enemy.
                    Rises(file, l, before, "enemyAccuracy", l.enemyAccuracy, before.enemyAccuracy, up: true);
                    Rises(file, l, before, "enemyDamage", l.enemyDamage, before.enemyDamage, up: true);
                    Rises(file, l, before, "enemyReaction", l.enemyReaction, before.enemyReaction, up: false);
                }
                before = l;
            }
        }
    }

    /// <summary>
    /// Throws when the value moves against its direction: below the previous one if up is true,
    /// above it if up is false.
    /// </summary>
    private static void Rises(string file, LevelDataFile level, LevelDataFile before, string field, float value, float previous, bool up)
    {
        if (up ? value < previous : value > previous)
        {
            // Invariant formatting writes numbers with a decimal point whatever the machine's
            // language, matching how they are typed in the JSON.
            throw new RecordError(file, level.id, field, FormattableString.Invariant(
                $"{value} is {(up ? "below" : "above")} level {before.levelNo}'s {previous} (record '{before.id}'); allowed {(up ? "at least" : "at most")} {previous}: enemies only get harder as a mode's levels go on"));
        }
    }

    /// <summary>
    /// The root object is the record. An empty object is a valid wallet: 0 coins and diamonds, with
    /// shot rewards of 30, 50 and 20.
    /// </summary>
    private static PlayerWallet ReadWallet((string File, JsonElement Root) doc)
    {
        var (file, root) = doc;
        var r = new RecordReader(file, "wallet", root);
        var w = new PlayerWallet
        {
            addInWallet = r.Bool("addInWallet", false),
            refreshWallet = r.Bool("refreshWallet", false),
            demoCoins = r.Int("demoCoins", 0, 0, RecordReader.MaxAmount),
            demodiamonds = r.Int("demodiamonds", 0, 0, RecordReader.MaxAmount),
            playerDiamonds = r.Int("playerDiamonds", 0, 0, RecordReader.MaxAmount),
            playerCoins = r.Int("playerCoins", 0, 0, RecordReader.MaxAmount),
            headShotReward = r.Int("headShotReward", 30, 0, RecordReader.MaxAmount),
            heartShotPoints = r.Int("heartShotPoints", 50, 0, RecordReader.MaxAmount),
            lungShotPoints = r.Int("lungShotPoints", 20, 0, RecordReader.MaxAmount),
        };
        r.RejectUnknownFields();
        return w;
    }

    private static AdsSettings ReadAds((string File, JsonElement Root) doc)
    {
        var (file, root) = doc;
        var r = new RecordReader(file, "ads", root);
        // A fresh AdsSettings supplies the fallbacks, so defaults are kept in that class alone and
        // a file needs to give only what differs.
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
        // The times are read without a range, so they are checked here after defaults are filled
        // in. A file that sets only minLoadSeconds is thus measured against the default maximum.
        // Equal times pass.
        if (a.minLoadSeconds < 0f || a.maxLoadSeconds < a.minLoadSeconds)
        {
            throw r.Error("maxLoadSeconds", "load times must be 0 or more, the longest at least the shortest");
        }
        // A share of requests, so 0 and 1 are both allowed.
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
        // The bundle type is the id, so a type can appear once per file; its text is dropped in
        // favour of the enum value.
        foreach (var (_, r) in Records(doc, "bundles", "bundleType"))
        {
            var type = r.Enum("bundleType", default(TType));
            // Read without a range so that the checks below can word their own errors. A missing
            // amount reads as 0 and is refused as well.
            var amount = r.Int("rewardedGold", 0);
            r.RejectUnknownFields();
            if (amount <= 0)
            {
                throw r.Error("rewardedGold", "a bundle must grant more than 0");
            }
            if (amount > RecordReader.MaxAmount)
            {
                throw r.Error("rewardedGold", $"{amount} is out of range; allowed 1 to {RecordReader.MaxAmount}");
            }
            // The delegate from Load builds the right class, which is all that differs between the
            // coin and diamond files.
            bundles.Add(make(type, amount));
        }
        return bundles;
    }

    /// <summary>
    /// Both choices may be left out, and then keep whatever a new MenueSelectionStats starts with.
    /// A name that is given must exist. The gun chosen here is only a starting point:
    /// GameScenes.OpenFirst replaces it when the player has equipped one.
    /// </summary>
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
            // Uses the same EnumText.Of match as ResolveGuns, so a gun is spelt alike in the
            // selection, offer, reward and free gun files.
            s.selectedGun = guns.Find(x => EnumText.Of(x.weaponName) == gun) ?? throw r.Error("selectedGun", $"there is no gun '{gun}'");
        }
        r.RejectUnknownFields();
        return s;
    }

    /// <summary>
    /// Carries the two bundle lists from Load to the constructor as one argument; the constructor
    /// takes them apart again.
    /// </summary>
    private readonly record struct Bundles(List<GoldBundle> Gold, List<DiamondBundle> Diamond);
}
