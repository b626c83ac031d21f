using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The bullet-time replay's living example: the framework's arena with a mission director that allows
/// replays and the replay attached to the player, who after a moment takes one head shot through the
/// scope at the nearest enemy in clear sight. The kill is replayed as in a campaign mission, and Esc
/// pauses it there as in a mission: the replay stands still under the pause panel and goes on after.
/// </summary>
public static class BulletTimeShowcaseScene
{
    public const string Name = "BulletTime";

    public static void Build(Scene scene)
    {
        ArenaScene.Build(scene);
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>();
        if (player is null)
        {
            Log.Error("BulletTime: the arena built no player.");
            return;
        }
        var directorObject = new GameObject("Mission Director");
        var director = directorObject.AddComponent<GameManagerController>();
        director.canPlaySlowmoBullet = true;
        director.mainCamera = player.MainCamera;
        director.weaponCamera = player.WeaponCamera;
        var slowMo = BulletTimeKit.Attach(player);
        // The example always flies the bullet on the side path, so it shows the round in profile.
        if (slowMo.animationVirtualCamear?.GetComponent<BulletCameraAnimation>() is { } path)
        {
            path.IstestingMode = true;
            path.groupToPlay = 1;
        }
        var shooter = directorObject.AddComponent<ShowcaseShot>();
        shooter.player = player;
        var hud = new GameObject("Showcase HUD").AddComponent<GamePlayUIController>();
        MissionPanels.BuildPause(hud, selection: null, sceneToRestart: Name);
        var controls = hud.GameObject.AddComponent<MissionControls>();
        controls.hud = hud;
        controls.fpsPlayer = player;
    }

    /// <summary>Takes the example's one shot: scope up, the view on the nearest visible enemy's head, fire.</summary>
    public sealed class ShowcaseShot : Component
    {
        private bool _fired;

        public FirstPersonPlayer? player;

        /// <summary>Real seconds of play (a pause does not count) after the scene opens before the scope goes up; the shot follows half a second later.</summary>
        public float delaySeconds = 1.5f;

        protected override void Update()
        {
            if (_fired || player is null || Time.UnfrozenTime < delaySeconds)
            {
                return;
            }
            player.InputEnabled = false;
            player.SetZoomRequest(true);
            if (Time.UnfrozenTime < delaySeconds + 0.5f || player.Weapons?.Current is not Gun gun || !gun.CanFireNow)
            {
                return;
            }
            var target = NearestVisibleHead(player.EyePosition);
            if (target is null)
            {
                return;
            }
            var look = player.Look!;
            var to = Vector3.Normalize(target.Value - player.EyePosition);
            look.HorizontalAngle = (MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg) - player.Transform.EulerAngles.Y;
            look.VerticalAngle = -MathF.Asin(to.Y) * Mathf.Rad2Deg;
            look.ApplyPose();
            // A steady rifle loaded to kill any enemy of the arena with one head shot, heavies included.
            gun.BaseSpread = 0f;
            gun.Damage = Math.Max(gun.Damage, 400);
            _fired = gun.TryFire();
        }

        private static Vector3? NearestVisibleHead(Vector3 eye)
        {
            Vector3? best = null;
            var bestDistance = float.PositiveInfinity;
            var living = CharacterRegistry.For(World.Current).Living;
            for (var i = 0; i < living.Count; i++)
            {
                var head = living[i].HeadPoint;
                var distance = Vector3.Distance(eye, head);
                if (distance >= bestDistance)
                {
                    continue;
                }
                if (Physics.Raycast(eye, Vector3.Normalize(head - eye), out var hit, distance + 1f, Gun.DefaultSightMask, QueryTriggerInteraction.Ignore)
                    && hit.Collider?.GetComponent<BodyPartReceiver>() is { BodyType: HitBodyType.Head })
                {
                    best = head;
                    bestDistance = distance;
                }
            }
            return best;
        }
    }
}
