/*
 * Splits actors into two categories, Avatar being the zero default.
 */
namespace GameLogic.Actor;

public enum EActorCategory
{
    Avatar = 0,
    Tarvik = 1,
}
