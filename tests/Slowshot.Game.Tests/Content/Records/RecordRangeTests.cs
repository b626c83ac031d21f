/*
 * Checks that a single bad value in a shipped record file stops the records from loading, with a
 * refusal that says exactly what is wrong. Each table row names a file, a list, a field of that
 * list's first record and the value to put there. The test edits the JSON in a private copy of the
 * record folder, writes it back, and has the copy load itself and compare the refusal. xUnit
 * builds and disposes a new instance for each row, so one row's damage cannot reach the next.
 */
using System.Text.Json.Nodes;

namespace Slowshot.Game.Tests.Content.Records;

public sealed class RecordRangeTests : IDisposable
{
    private readonly RecordsFolderCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// The last column is matched as a substring, so rows ending in "allowed 1 to" leave the upper
    /// limit unchecked. Two rows set a value that is fine alone but clashes with other data:
    /// minWave 3 is refused through maxWave, which is 2 in that record, and levelNo 2 turns
    /// 'campaign-1' into a second Campaign level 2.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> OutOfRange => new()
    {
        // file, list, the first record's field, its new value as JSON (null: left out), the refusal
        { "levels.json", "levels", "totalKills", "-5", "field 'totalKills': -5 is out of range; allowed 1 to 10000" },
        { "levels.json", "levels", "totalKills", "0", "field 'totalKills': 0 is out of range; allowed 1 to" },
        { "levels.json", "levels", "minWave", "0", "field 'minWave': 0 is out of range; allowed 1 to" },
        { "levels.json", "levels", "maxWave", "0", "field 'maxWave': 0 is out of range; allowed 1 to" },
        { "levels.json", "levels", "minWave", "3", "field 'maxWave': 2 is below minWave 3" },
        { "levels.json", "levels", "levelEndReward", "-500", "field 'levelEndReward': -500 is out of range; allowed 0 to 100000000" },
        { "levels.json", "levels", "levelEndReward", "2147483000", "field 'levelEndReward': 2147483000 is out of range; allowed 0 to 100000000" },
        { "levels.json", "levels", "goldReward", "-1", "field 'goldReward': -1 is out of range; allowed 0 to" },
        { "levels.json", "levels", "levelNo", null, "record 'campaign-1', field 'levelNo': missing" },
        { "levels.json", "levels", "levelNo", "0", "field 'levelNo': 0 is out of range; allowed 1 to 9999" },
        { "levels.json", "levels", "levelNo", "2", "field 'levelNo': Campaign level 2 is already record 'campaign-1'" },
        { "levels.json", "levels", "environment", null, "record 'campaign-1', field 'environment': missing" },
        { "levels.json", "levels", "modeType", null, "record 'campaign-1', field 'modeType': missing" },
        { "guns.json", "guns", "weaponPrice", "-300", "field 'weaponPrice': -300 is out of range; allowed 0 to" },
        { "guns.json", "guns", "bulletsPerClip", "0", "field 'bulletsPerClip': 0 is out of range; allowed 1 to" },
        { "guns.json", "guns", "fireRate", "0", "field 'fireRate': 0 is out of range; allowed 0.01 to 60" },
        { "guns.json", "guns", "updatedDamageCoins", "-1", "field 'updatedDamageCoins': -1 is out of range; allowed 0 to" },
        { "goldbundles.json", "bundles", "rewardedGold", "2000000000", "field 'rewardedGold': 2000000000 is out of range; allowed 1 to 100000000" },
        { "offers.json", "offers", "coinsToAllocate", "2147483647", "field 'coinsToAllocate': 2147483647 is out of range; allowed" },
        { "wallet.json", "", "demoCoins", "-5", "record 'wallet', field 'demoCoins': -5 is out of range; allowed 0 to" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_stops_the_start_naming_file_record_field_and_range(string file, string list, string field, string? value, string expected)
    {
        var path = Path.Combine(_copy.Folder, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // An empty list name means the file's root object is itself the record, as in wallet.json.
        var record = (list.Length == 0 ? root : root[list]![0]!).AsObject();
        // A C# null drops the property altogether, which is how the rows expecting "missing" are
        // made.
        if (value is null)
        {
            record.Remove(field);
        }
        else
        {
            record[field] = JsonNode.Parse(value);
        }
        _copy.Replace(file, root.ToJsonString());

        _copy.AssertRefused(path, expected);
    }
}
