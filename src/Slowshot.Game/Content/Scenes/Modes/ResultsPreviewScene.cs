using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// A look at the results screen without playing a whole mission (for screenshots and checks of its
/// layout): opens campaign level 1 as the menu would, then fells every enemy with a head shot of the
/// player's as it comes in, so the mission runs its own end, win panel and results.
/// </summary>
public static class ResultsPreviewScene
{
    public const string Name = "ResultsPreview";

    public static void Build(Scene scene, GameRecords records)
    {
        _ = scene;
        var level = records.FindLevel(ModesTypes.Campaign, 1);
        if (level is null)
        {
            Log.Error("The results preview needs campaign level 1 in the level records.");
            return;
        }
        records.Selection.selectedLevel = level;
        var go = new GameObject("Results Preview");
        go.AddComponent<EnemyFeller>();
        EngineObject.DontDestroyOnLoad(go);
        SceneManager.LoadScene(EnumText.Of(level.environment), LoadSceneMode.Single);
    }

    /// <summary>Fells each enemy half a second after it comes alive, until the results are up.</summary>
    private sealed class EnemyFeller : Component
    {
        private float _nextKill;

        protected override void Update()
        {
            if (EngineObject.FindFirstObjectByType<WinGameStats>() is { RewardCredited: true })
            {
                Destroy(GameObject);
                return;
            }
            var living = CharacterRegistry.For(GameObject.World).Living;
            if (living.Count == 0)
            {
                _nextKill = Time.GameTime + 0.5f;
                return;
            }
            if (Time.GameTime < _nextKill || living[0].Receiver is not { } receiver)
            {
                return;
            }
            var player = CharacterRegistry.For(GameObject.World).Player;
            var at = living[0].HeadPoint;
            receiver.ApplyDamage(new DamageInfo(10000f, player?.GameObject, false, at, System.Numerics.Vector3.UnitZ, FromPlayer: true, BodyType: HitBodyType.Head));
            _nextKill = Time.GameTime + 0.5f;
        }
    }
}
