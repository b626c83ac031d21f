/*
 * Turns the four economy files into one EconomyRecords, as the last step of Load. Guns and levels
 * must have been read before, because offers, reward days and the free gun name them by text and
 * end up holding the same objects as the main lists. Each reader takes its fields through a
 * RecordReader, rejects unknown ones, resolves names and then checks that switches and amounts
 * agree. The first problem is thrown, so a half-filled economy is not handed on.
 */
using System.Text.Json;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Records;

/// <summary>The economy's record files: offers, the daily-reward week, item packs and the free gun.</summary>
public sealed partial class GameRecords
{
    /// <summary>
    /// These names are joined to the folder given to Load, so the economy files sit beside the
    /// level and gun files.
    /// </summary>
    public const string OffersFile = "offers.json";
    public const string DailyRewardsFile = "dailyrewards.json";
    public const string ItemPacksFile = "itempacks.json";
    public const string FreeGunFile = "freegun.json";

    /// <summary>Offers, daily rewards, item packs and the free gun.</summary>
    public EconomyRecords Economy { get; private set; } = EconomyRecords.Empty;

    /// <summary>
    /// Opens the four files before reading any of them, so a missing free gun file is reported
    /// ahead of a bad offer. The readers then run in argument order: offers, days, packs, free gun.
    /// </summary>
    private static EconomyRecords ReadEconomy(string folder, List<LevelDataFile> levels, List<CustomGunsDetail> guns)
    {
        var offersDoc = Open(folder, OffersFile);
        var dailyDoc = Open(folder, DailyRewardsFile);
        var packsDoc = Open(folder, ItemPacksFile);
        var freeGunDoc = Open(folder, FreeGunFile);
        return new EconomyRecords(ReadOffers(offersDoc, levels, guns), ReadDailyRewards(dailyDoc, guns), ReadItemPacks(packsDoc), ReadFreeGun(freeGunDoc, guns));
    }

    /// <summary>
    /// Keeps file order, which becomes the rotation order. Records has already made sure that each
    /// offerId is present and not repeated, so its text is dropped here and only the enum value is
    /// kept.
    /// </summary>
    private static List<OfferRecord> ReadOffers((string File, JsonElement Root) doc, List<LevelDataFile> levels, List<CustomGunsDetail> guns)
    {
        var offers = new List<OfferRecord>();
        foreach (var (_, r) in Records(doc, "offers", "offerId"))
        {
            // The amounts are read with int.MinValue as their floor, which leaves zero and
            // negative numbers to RequirePositive below; it knows whether the part is switched on
            // and words its error to match.
            var o = new OfferRecord
            {
                offerId = r.Enum("offerId", default(OfferId)),
                title = r.String("title", string.Empty),
                isWeaponOffer = r.Bool("isWeaponOffer", false),
                isLevelOffer = r.Bool("isLevelOffer", false),
                isCoinOffer = r.Bool("isCoinOffer", false),
                coinsToAllocate = r.Int("coinsToAllocate", 0, int.MinValue, RecordReader.MaxAmount),
                isDiamondOffer = r.Bool("isDiamondOffer", false),
                diamondsToAllocate = r.Int("diamondsToAllocate", 0, int.MinValue, RecordReader.MaxAmount),
                isRemoveAdd = r.Bool("isRemoveAdd", false),
            };
            // allWeapons and allLevels exist only in the file. They choose how the arrays are
            // filled and are not kept on the record.
            var allWeapons = r.Bool("allWeapons", false);
            var weaponNames = r.StringList("weaponsToUnlock");
            var allLevels = r.Bool("allLevels", false);
            var levelIds = r.StringList("levelsToUnlock");
            // Must follow the last read: it is given no list of names, so the reader can know a
            // field only from its having been asked for. A new field has to be read above this
            // call.
            r.RejectUnknownFields();
            if (o.title.Length == 0)
            {
                throw r.Error("title", "every offer needs a title to show");
            }
            // allWeapons takes the whole gun list and leaves the named list unresolved. ToArray
            // makes a new array, but its elements are the same gun objects the armoury lists.
            o.weaponsToUnlock = allWeapons ? guns.ToArray() : ResolveGuns(r, "weaponsToUnlock", weaponNames, guns);
            o.levelsToUnlock = allLevels ? levels.ToArray() : ResolveLevels(r, levelIds, levels);
            // Checks the filled array rather than the names, so allWeapons over an empty gun list
            // fails here as well.
            if (o.isWeaponOffer && o.weaponsToUnlock.Length == 0)
            {
                throw r.Error("weaponsToUnlock", "a weapon offer must name at least one gun (or set allWeapons)");
            }
            if (o.isLevelOffer && o.levelsToUnlock.Length == 0)
            {
                throw r.Error("levelsToUnlock", "a level offer must name at least one level (or set allLevels)");
            }
            RequirePositive(r, o.isCoinOffer, o.coinsToAllocate, "coinsToAllocate");
            RequirePositive(r, o.isDiamondOffer, o.diamondsToAllocate, "diamondsToAllocate");
            // An offer may switch on several parts at once, such as coins with advert removal, but
            // needs at least one. isRemoveAdd has no amount or list to check, so it counts by
            // itself.
            if (!o.isWeaponOffer && !o.isLevelOffer && !o.isCoinOffer && !o.isDiamondOffer && !o.isRemoveAdd)
            {
                throw r.Error("offerId", "the offer grants nothing: set at least one of isWeaponOffer, isLevelOffer, isCoinOffer, isDiamondOffer, isRemoveAdd");
            }
            offers.Add(o);
        }
        return offers;
    }

    /// <summary>
    /// Reads the days in file order; one day may combine gold, diamonds, grenades, medkits and
    /// guns. Each amount has to match its own switch, and a weapon day has to name a gun.
    /// </summary>
    private static List<DailyRewardRecord> ReadDailyRewards((string File, JsonElement Root) doc, List<CustomGunsDetail> guns)
    {
        var days = new List<DailyRewardRecord>();
        foreach (var (id, r) in Records(doc, "days", "id"))
        {
            var d = new DailyRewardRecord
            {
                id = id,
                rewardedID = r.Int("rewardedID", 0),
                isGold = r.Bool("isGold", false),
                rewardedGold = r.Int("rewardedGold", 0, int.MinValue, RecordReader.MaxAmount),
                isDiamond = r.Bool("isDiamond", false),
                rewardedDiamond = r.Int("rewardedDiamond", 0, int.MinValue, RecordReader.MaxAmount),
                isGrenade = r.Bool("isGrenade", false),
                rewardedGrenades = r.Int("rewardedGrenades", 0, int.MinValue, RecordReader.MaxAmount),
                isMedicKit = r.Bool("isMedicKit", false),
                rewardedMedicKits = r.Int("rewardedMedicKits", 0, int.MinValue, RecordReader.MaxAmount),
                isWeapon = r.Bool("isWeapon", false),
            };
            var gunNames = r.StringList("rewardedGuns");
            r.RejectUnknownFields();
            d.rewardedGuns = ResolveGuns(r, "rewardedGuns", gunNames, guns);
            RequirePositive(r, d.isGold, d.rewardedGold, "rewardedGold");
            RequirePositive(r, d.isDiamond, d.rewardedDiamond, "rewardedDiamond");
            RequirePositive(r, d.isGrenade, d.rewardedGrenades, "rewardedGrenades");
            RequirePositive(r, d.isMedicKit, d.rewardedMedicKits, "rewardedMedicKits");
            if (d.isWeapon && d.rewardedGuns.Length == 0)
            {
                throw r.Error("rewardedGuns", "a weapon reward must name at least one gun");
            }
            if (!d.isGold && !d.isDiamond && !d.isGrenade && !d.isMedicKit && !d.isWeapon)
            {
                throw r.Error("id", "the day grants nothing: set at least one of isGold, isDiamond, isGrenade, isMedicKit, isWeapon");
            }
            days.Add(d);
        }
        // Counted only after the loop, so a fault inside a single day is reported first. The error
        // carries no record name because it concerns the whole list: six valid days give "the week
        // needs exactly 7 days, found 6".
        if (days.Count != EconomyRecords.DaysInWeek)
        {
            throw new RecordError(doc.File, null, "days", $"the week needs exactly {EconomyRecords.DaysInWeek} days, found {days.Count}");
        }
        return days;
    }

    /// <summary>
    /// requiredGold has 0 as its floor, so a pack may cost nothing, while what it holds must be
    /// more than 0. One pack may hold both grenades and medkits.
    /// </summary>
    private static List<ItemPackRecord> ReadItemPacks((string File, JsonElement Root) doc)
    {
        var packs = new List<ItemPackRecord>();
        foreach (var (id, r) in Records(doc, "packs", "id"))
        {
            var p = new ItemPackRecord
            {
                id = id,
                requiredGold = r.Int("requiredGold", 0, 0, RecordReader.MaxAmount),
                isGernade = r.Bool("isGernade", false),
                purchasedGerandes = r.Int("purchasedGerandes", 0, int.MinValue, RecordReader.MaxAmount),
                isMedicKit = r.Bool("isMedicKit", false),
                purchasedMedics = r.Int("purchasedMedics", 0, int.MinValue, RecordReader.MaxAmount),
            };
            r.RejectUnknownFields();
            RequirePositive(r, p.isGernade, p.purchasedGerandes, "purchasedGerandes");
            RequirePositive(r, p.isMedicKit, p.purchasedMedics, "purchasedMedics");
            if (!p.isGernade && !p.isMedicKit)
            {
                throw r.Error("id", "the pack holds nothing: set isGernade or isMedicKit");
            }
            packs.Add(p);
        }
        return packs;
    }

    /// <summary>
    /// Here the root object is itself the record, not a list of them, so the reader is built
    /// directly and "freegun" stands in for an id in errors.
    /// </summary>
    private static CustomGunsDetail ReadFreeGun((string File, JsonElement Root) doc, List<CustomGunsDetail> guns)
    {
        var (file, root) = doc;
        var r = new RecordReader(file, "freegun", root);
        var name = r.String("gun", string.Empty);
        r.RejectUnknownFields();
        var gun = guns.Find(g => EnumText.Of(g.weaponName) == name) ?? throw r.Error("gun", $"there is no gun '{name}'");
        // The gun is earned by watching, so it must have something left to earn: a gun with isFree
        // set, or with watchVideos at its default of 0, is refused.
        if (gun.isFree || gun.watchVideos < 1)
        {
            throw r.Error("gun", $"'{name}' cannot be earned with videos: it must not be free and must need at least 1 video (watchVideos)");
        }
        return gun;
    }

    /// <summary>
    /// Looks names up by the text EnumText.Of gives for each gun, with an exact, case-sensitive
    /// match. The result keeps the order of the names, and a name listed twice yields the same gun
    /// twice. An empty list gives an empty array; whether that is allowed is up to the caller.
    /// </summary>
    private static CustomGunsDetail[] ResolveGuns(RecordReader r, string field, List<string> names, List<CustomGunsDetail> guns)
    {
        var result = new CustomGunsDetail[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            result[i] = guns.Find(g => EnumText.Of(g.weaponName) == name) ?? throw r.Error(field, $"there is no gun '{name}'");
        }
        return result;
    }

    /// <summary>
    /// Works as ResolveGuns does but matches level ids. The error field is fixed, since offers are
    /// the one caller.
    /// </summary>
    private static LevelDataFile[] ResolveLevels(RecordReader r, List<string> ids, List<LevelDataFile> levels)
    {
        var result = new LevelDataFile[ids.Count];
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            result[i] = levels.Find(l => l.id == id) ?? throw r.Error("levelsToUnlock", $"there is no level '{id}'");
        }
        return result;
    }

    /// <summary>
    /// Makes a switch and its amount agree in both directions. On with 0 fails, off with 50 fails,
    /// on with 50 passes, and off with the amount left out passes because it reads as 0.
    /// </summary>
    private static void RequirePositive(RecordReader r, bool flag, int amount, string field)
    {
        if (flag && amount <= 0)
        {
            throw r.Error(field, $"must be more than 0 when its part is switched on, found {amount}");
        }
        if (!flag && amount != 0)
        {
            throw r.Error(field, $"is {amount} but its part is switched off; switch it on or leave the amount out");
        }
    }
}
