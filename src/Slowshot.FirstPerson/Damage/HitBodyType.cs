namespace Slowshot.FirstPerson;

/// <summary>Which part of a character a hit struck: the body or the head.</summary>
public enum HitBodyType
{
    Body = 0,
    Head = 1,
}
