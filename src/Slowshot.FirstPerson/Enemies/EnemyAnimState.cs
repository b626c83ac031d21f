namespace Slowshot.FirstPerson;

/// <summary>
/// Values of the AI animator's integer "AnimState", and the names of its other parameters. A gun may
/// refuse to fire in <see cref="Run"/>.
/// </summary>
public static class EnemyAnimState
{
    public const string Parameter = "AnimState";

    public const string AttackTrigger = "Attack";

    public const string Speed = "Speed";

    public const string Aim = "Aim";

    public const string Dead = "Dead";

    public const int Idle = 0;

    public const int Walk = 1;

    public const int Run = 2;

    public const int Attack = 3;
}
