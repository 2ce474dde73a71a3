/*
 * Numbers three felling steps; an unset field reads as Felling, zero.
 */
namespace GameFramwork;

public enum FellingStateTypeEnum
{
    Felling = 0,
    Start = 1,
    End = 2,
}
