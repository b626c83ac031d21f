using Slowshot.Engine;

namespace Slowshot.Game.Combat;

/// <summary>A simple target: whole-number health that taps take away; it idles while above 0 and plays its death from then on.</summary>
public sealed class EnemyHealth : Component, IGetDamage
{
    public const string IdleClip = "Idle";
    public const string DeathClip = "Death";

    public int Health;
    public Animation? anim;

    protected override void Start() => anim = GetComponent<Animation>();

    /// <summary>Takes <paramref name="damage"/> off the health; nothing stops it below 0.</summary>
    public void GetDamage(int damage) => Health -= damage;

    protected override void Update()
    {
        if (anim is null)
        {
            return;
        }
        var clip = Health <= 0 ? DeathClip : IdleClip;
        // Asked every frame; a clip already playing carries on rather than restart each frame.
        if (!anim.IsPlayingClip(clip))
        {
            anim.Play(clip);
        }
    }
}
