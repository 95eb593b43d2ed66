/*
 * Gives scene files a component whose struct field holds a reference.
 */
namespace Engine.Tests;

public sealed class Anchored : Behaviour
{
    public Anchor Anchor;
}
