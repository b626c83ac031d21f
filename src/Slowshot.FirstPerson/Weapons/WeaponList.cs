using System.Collections;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>
/// The player's weapons, in order, with the index of the first weapon drawn, the backup weapon, the
/// knife at index 2, and the grenade list. Switching lowers the drawn weapon, puts it away and raises
/// the next; keys 1, 2 and 3 draw the primary, backup and knife, the wheel steps through the carried
/// weapons, and G throws a grenade from the first grenade entry.
/// </summary>
/// <remarks>
/// On start: <see cref="ResolveFirstWeaponIndex"/> may pick the first weapon; every weapon is numbered
/// and put away; the grenade weapon is taken from the grenade list; the first weapon is drawn if it is
/// carried, else the weapon at index 0; then <see cref="OnWeaponsReady"/> runs.
/// </remarks>
public class WeaponList : Component
{
    /// <summary>The knife's place in the list.</summary>
    public const int KnifeIndex = 2;

    private readonly List<Weapon> _weapons = new();
    private readonly List<GrenadeThrower> _grenades = new();
    private WaitForSeconds? _lowerWait;
    private WaitForSeconds? _raiseWait;
    private Coroutine? _switching;
    private Coroutine? _switchKept;
    private int _switchTo;

    public FirstPersonPlayer? Owner { get; set; }

    /// <summary>The weapons in order; index 2 is the knife.</summary>
    public IReadOnlyList<Weapon> Weapons => _weapons;

    /// <summary>The grenade weapons; the first one is the grenade weapon the quick throw uses.</summary>
    public IReadOnlyList<GrenadeThrower> Grenades => _grenades;

    /// <summary>The index of the weapon drawn first.</summary>
    public int FirstWeaponIndex { get; set; }

    /// <summary>The index of the backup weapon (a pistol), drawn with key 2 and when no record matches.</summary>
    public int BackupWeaponIndex { get; set; } = 3;

    /// <summary>The first entry of the grenade list, once the list has started.</summary>
    public GrenadeThrower? GrenadeWeapon { get; private set; }

    public int CurrentIndex { get; private set; } = -1;

    public Weapon? Current => CurrentIndex >= 0 && CurrentIndex < _weapons.Count ? _weapons[CurrentIndex] : null;

    /// <summary>The index a running switch is going to.</summary>
    public int SwitchTarget { get; private set; } = -1;

    public bool IsSwitching => SwitchTarget >= 0;

    /// <summary>Seconds the drawn weapon takes to go down, and the next one to come up.</summary>
    public float LowerSeconds { get; set; } = 0.25f;

    public float RaiseSeconds { get; set; } = 0.3f;

    /// <summary>Whether the number keys, the wheel and G work.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Switches that have completed, for the HUD and tests.</summary>
    public int SwitchCount { get; private set; }

    public void Add(Weapon weapon)
    {
        weapon.List = this;
        _weapons.Add(weapon);
    }

    public void AddGrenade(GrenadeThrower grenade)
    {
        grenade.List = this;
        _grenades.Add(grenade);
    }

    /// <summary>The first weapon (from index 0) whose record is <paramref name="record"/> (the same object; null matches null), else the backup index.</summary>
    public int IndexOfRecord(object? record)
    {
        for (var i = 0; i < _weapons.Count; i++)
        {
            if (ReferenceEquals(_weapons[i].AssetRecord, record))
            {
                return i;
            }
        }
        return BackupWeaponIndex;
    }

    /// <summary>Starts the switch routine towards a weapon; refused for an index out of range or a weapon not carried.</summary>
    public Coroutine? StartSwitch(int index)
    {
        if (index < 0 || index >= _weapons.Count || !_weapons[index].Carried || !IsActiveAndEnabled)
        {
            return null;
        }
        if (index == CurrentIndex && !IsSwitching)
        {
            return null;
        }
        if (_switching is not null)
        {
            StopCoroutine(_switching);
            _switching = null;
        }
        _switchTo = index;
        _switching = RestartCoroutine(ref _switchKept);
        return _switching;
    }

    /// <summary>
    /// Draws the primary weapon; the player's reset calls it after restoring the hit points. The base
    /// marks the first weapon as carried and switches to it; the game overrides it to draw the gun the
    /// player equipped in the armoury.
    /// </summary>
    public virtual void SelectPrimaryWeapon()
    {
        if (FirstWeaponIndex >= 0 && FirstWeaponIndex < _weapons.Count)
        {
            _weapons[FirstWeaponIndex].Carried = true;
        }
        StartSwitch(FirstWeaponIndex);
    }

    /// <summary>Draws the backup weapon (key 2).</summary>
    public virtual void SelectBackupWeapon() => StartSwitch(BackupWeaponIndex);

    /// <summary>Draws the knife at index 2 (key 3).</summary>
    public virtual void SelectKnife() => StartSwitch(KnifeIndex);

    /// <summary>Steps to the next (1) or previous (-1) carried weapon, wrapping round.</summary>
    public void Cycle(int step)
    {
        if (_weapons.Count == 0)
        {
            return;
        }
        var from = IsSwitching ? SwitchTarget : Math.Max(0, CurrentIndex);
        for (var k = 1; k <= _weapons.Count; k++)
        {
            var i = ((from + (step * k)) % _weapons.Count + _weapons.Count) % _weapons.Count;
            if (_weapons[i].Carried)
            {
                StartSwitch(i);
                return;
            }
        }
    }

    /// <summary>Throws a grenade from the grenade weapon without drawing it.</summary>
    public bool ThrowGrenade() => GrenadeWeapon is not null && Owner is { IsDead: false } && GrenadeWeapon.QuickThrow();

    /// <summary>
    /// Runs at the very start of the list's start-up, before the weapons are numbered; returns the
    /// index of the weapon to draw first. The base keeps <see cref="FirstWeaponIndex"/>; the game
    /// returns the weapon that stands for the equipped gun.
    /// </summary>
    protected virtual int ResolveFirstWeaponIndex() => FirstWeaponIndex;

    /// <summary>
    /// Runs at the end of the list's start-up, after the first switch has begun (the first weapon is
    /// already coming up). The game adds its stored grenades to the grenade weapon here.
    /// </summary>
    protected virtual void OnWeaponsReady()
    {
    }

    protected override void Awake()
    {
        _lowerWait = new WaitForSeconds(LowerSeconds);
        _raiseWait = new WaitForSeconds(RaiseSeconds);
        // One switch routine, made now and started again for every switch.
        _switchKept = PrepareCoroutine(new SwitchSteps(this));
    }

    protected override void Start()
    {
        FirstWeaponIndex = ResolveFirstWeaponIndex();
        for (var i = 0; i < _weapons.Count; i++)
        {
            var weapon = _weapons[i];
            weapon.Index = i;
            weapon.Owner ??= Owner;
            weapon.PrepareForPlay();
            weapon.Holster();
            weapon.GameObject.SetActive(false);
        }
        for (var i = 0; i < _grenades.Count; i++)
        {
            _grenades[i].Owner ??= Owner;
        }
        GrenadeWeapon = _grenades.Count > 0 ? _grenades[0] : null;
        CurrentIndex = -1;
        var first = FirstWeaponIndex >= 0 && FirstWeaponIndex < _weapons.Count && _weapons[FirstWeaponIndex].Carried ? FirstWeaponIndex : 0;
        StartSwitch(first);
        OnWeaponsReady();
    }

    protected override void Update()
    {
        if (!InputEnabled || Owner is { IsDead: true } || (Owner is not null && !Owner.InputEnabled) || !Input.Focus.PlayHasInput)
        {
            return;
        }
        var actions = Input.Actions;
        if (actions.IsPressed(GameAction.Weapon1))
        {
            StartSwitch(FirstWeaponIndex);
        }
        else if (actions.IsPressed(GameAction.Weapon2))
        {
            SelectBackupWeapon();
        }
        else if (actions.IsPressed(GameAction.Weapon3))
        {
            SelectKnife();
        }
        if (actions.IsPressed(GameAction.PreviousWeapon))
        {
            Cycle(-1);
        }
        else if (actions.IsPressed(GameAction.NextWeapon))
        {
            Cycle(1);
        }
        if (actions.IsPressed(GameAction.Grenade))
        {
            ThrowGrenade();
        }
    }

    /// <summary>
    /// A switch to the weapon asked for last (<see cref="_switchTo"/>): the drawn weapon goes down and is
    /// put away, then the next one comes up and is ready.
    /// </summary>
    private sealed class SwitchSteps(WeaponList list) : RoutineSteps
    {
        private int _index;
        private Weapon? _current;
        private Weapon? _next;

        public override RoutineSteps Another() => new SwitchSteps(list);

        public override bool MoveNext()
        {
            var l = list;
            switch (Step)
            {
                case 0:
                    _index = l._switchTo;
                    l.SwitchTarget = _index;
                    _current = l.Current;
                    if (_current is not null && _current.GameObject.ActiveSelf)
                    {
                        _current.BeginLower();
                        return Yield(l._lowerWait, 1);
                    }
                    return Raise();
                case 1:
                    _current!.Holster();
                    _current.GameObject.SetActive(false);
                    return Raise();
                default:
                    _next!.FinishRaise();
                    l.SwitchTarget = -1;
                    l._switching = null;
                    l.SwitchCount++;
                    _current = null;
                    _next = null;
                    return End();
            }
        }

        private bool Raise()
        {
            var l = list;
            l.CurrentIndex = _index;
            _next = l._weapons[_index];
            _next.GameObject.SetActive(true);
            _next.BeginRaise();
            return Yield(l._raiseWait, 2);
        }
    }
}
