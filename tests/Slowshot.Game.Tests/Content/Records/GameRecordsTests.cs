/*
 * Checks that the shipped levels, guns and selection load and form a sensible progression, that
 * the level file reads the same in other marked encodings, and that a bad record is refused with a
 * message naming its place. Shipped data comes from the default folder, while the encoding and
 * refusal tests alter a private copy. Load is used where the data must be good, and TryLoad where
 * the reason for a failure should reach the test's output.
 */
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Content.Records;

public sealed class GameRecordsTests : IDisposable
{
    /// <summary>
    /// One copy per test case, since xUnit creates the class anew each time; Dispose removes it.
    /// </summary>
    private readonly RecordsFolderCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    [Fact]
    public void ShippedRecords_LoadAndHoldWhatTheGameNeeds()
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        var campaign = records.LevelsOf(ModesTypes.Campaign);
        Assert.True(campaign.Count >= 12);
        // The campaign has to visit three different environments.
        Assert.Equal(3, campaign.Select(l => l.environment).Distinct().Count());
        Assert.True(records.LevelsOf(ModesTypes.CampaignZombie).Count >= 6);
        Assert.Equal(20, records.Guns.Count);
        // Both sides are sorted, so the file may list guns in any order, but each weapon name must
        // appear exactly once.
        Assert.Equal(Enum.GetValues<WeaponName>().Order(), records.Guns.Select(g => g.weaponName).Order());
        // At least a third must be sniper rifles. Multiplying avoids the rounding of integer
        // division: of 20 guns, 7 pass since 21 is at least 20, while 6 give 18 and fail.
        Assert.True(records.Guns.Count(g => g.weaponType == WeaponType.Sniper) * 3 >= records.Guns.Count);
        Assert.Contains(records.Guns, g => g.isFree);
        // The selection must point at the same level object the lookup returns, not at a copy.
        Assert.Same(records.FindLevel("campaign-1"), records.Selection.selectedLevel);

        // Kill targets and rewards grow with the level, and no two levels share a mark.
        for (var i = 1; i < campaign.Count; i++)
        {
            // Strictly greater, so two neighbouring levels with equal kills fail. The loop starts
            // at 1 because each level is compared with the one before, and it also requires
            // nextLevel to follow the list's order without a gap.
            Assert.True(campaign[i].totalKills > campaign[i - 1].totalKills);
            Assert.True(campaign[i].levelEndReward > campaign[i - 1].levelEndReward);
            Assert.Same(campaign[i], campaign[i - 1].nextLevel);
        }
        // The enemies get sharper, harder-hitting and quicker over the campaign.
        Assert.True(campaign[^1].enemyAccuracy > campaign[0].enemyAccuracy);
        // Only the first and last levels are compared here, so neighbours may share the same enemy
        // settings.
        Assert.True(campaign[^1].enemyDamage > campaign[0].enemyDamage);
        // A smaller reaction value means a quicker enemy, hence the reversed comparison.
        Assert.True(campaign[^1].enemyReaction < campaign[0].enemyReaction);
        // Covers the levels of every mode together, so a zombie level may not share its stem with
        // a campaign one.
        Assert.Equal(records.Levels.Count, records.Levels.Select(l => l.LevelStem).Distinct().Count());
    }

    // A record file saved by an editor with a byte-order mark, or in UTF-16, reads as the plain UTF-8 one does.
    [Theory]
    [InlineData("utf-8 with mark")]
    [InlineData("utf-16")]
    [InlineData("utf-16 big-endian")]
    public void RecordFiles_InAnyMarkedEncoding_ReadAsTheShippedOnes(string encoding)
    {
        // Loaded from the default folder as the yardstick, before the copy is rewritten.
        var shipped = GameRecords.Load(GameRecords.DefaultFolder);
        var text = File.ReadAllText(Path.Combine(_copy.Folder, GameRecords.LevelsFile));
        // All three encodings make WriteAllText put a byte-order mark at the start, which is how a
        // reader can tell them apart. UTF-8 needs the explicit flag; the two UTF-16 instances
        // write theirs by default.
        var saved = encoding switch
        {
            "utf-8 with mark" => new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
            "utf-16" => System.Text.Encoding.Unicode,
            _ => System.Text.Encoding.BigEndianUnicode,
        };
        File.WriteAllText(Path.Combine(_copy.Folder, GameRecords.LevelsFile), text, saved);

        var records = GameRecords.TryLoad(_copy.Folder, out var problem);

        // On failure the loader's own explanation becomes the assertion message.
        Assert.True(records is not null, problem);
        // The two loads make separate objects, so levels are compared by id, number and kill
        // target, in order.
        Assert.Equal(shipped.Levels.Select(l => (l.id, l.levelNo, l.totalKills)), records.Levels.Select(l => (l.id, l.levelNo, l.totalKills)));
    }

    /// <summary>
    /// Rows cover missing files, broken JSON, unknown fields, bad names, wrong types, ranges,
    /// dangling references and duplicates. A misspelt field such as totalKill is refused, not
    /// ignored. Across levels, enemy damage may not fall and reaction may not rise: 2.5 after 3
    /// fails, as does 0.5 after 0.4. The reaction row lists level 3 ahead of level 2 and is still
    /// judged by levelNo, so the order in the file does not matter.
    /// </summary>
    [Theory]
    [InlineData("levels.json", null, "is missing")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", ", "not valid JSON")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 1, \"totalKill\": 3 } ] }", "record 'a', field 'totalKill': unknown field")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Moon\" } ] }", "record 'a', field 'environment': \"Moon\" is not one of")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 1, \"nextLevel\": \"b\" } ] }", "record 'a', field 'nextLevel': there is no level 'b'")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": \"one\" } ] }", "record 'a', field 'levelNo': expected a whole number")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 1, \"enemyAccuracy\": 1.5 } ] }", "record 'a', field 'enemyAccuracy': 1.5 is out of range; allowed 0 to 1")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 1, \"enemyDamage\": -2 } ] }", "record 'a', field 'enemyDamage': -2 is out of range; allowed 0.5 to 50")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 1, \"enemyReaction\": 30 } ] }", "record 'a', field 'enemyReaction': 30 is out of range; allowed 0.05 to 3")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 2, \"enemyDamage\": 3 }, { \"id\": \"b\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 3, \"enemyDamage\": 2.5 } ] }", "record 'b', field 'enemyDamage': 2.5 is below level 2's 3 (record 'a'); allowed at least 3")]
    [InlineData("levels.json", "{ \"levels\": [ { \"id\": \"b\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 3, \"enemyReaction\": 0.5 }, { \"id\": \"a\", \"environment\": \"Hangar\", \"modeType\": \"Campaign\", \"levelNo\": 2, \"enemyReaction\": 0.4 } ] }", "record 'b', field 'enemyReaction': 0.5 is above level 2's 0.4 (record 'a'); allowed at most 0.4")]
    [InlineData("selection.json", "{ \"selectedLevel\": \"campaign-1\", \"selectedGun\": \"Bazooka\" }", "record 'selection', field 'selectedGun': there is no gun 'Bazooka'")]
    [InlineData("guns.json", "{ \"guns\": [ { \"weaponName\": \"G36\" }, { \"weaponName\": \"G36\" } ] }", "field 'weaponName': 'G36' is used by two records")]
    [InlineData("goldbundles.json", null, "is missing")]
    [InlineData("goldbundles.json", "{ \"bundles\": [ { \"bundleType\": \"goldbundle1\", \"rewardedGold\": 0 } ] }", "record 'goldbundle1', field 'rewardedGold': a bundle must grant more than 0")]
    [InlineData("diamondbundles.json", "{ \"bundles\": [ { \"bundleType\": \"diamondbundle9\", \"rewardedGold\": 5 } ] }", "field 'bundleType': \"diamondbundle9\" is not one of")]
    public void BadRecordFile_StopsWithOneLineNamingFileRecordAndField(string file, string? content, string expected)
    {
        var path = _copy.Replace(file, content);
        // The expected text names the record and field; the path says which file the message has
        // to blame.
        _copy.AssertRefused(path, expected);
    }
}
