/*
 * Script numbers convert by position: 0 None, 1 Npc, 2 Animal.
 */
namespace Orvex.Bindings.Tests.Samples;

public enum ActorCategory
{
    None,
    Npc,
    Animal,
}
