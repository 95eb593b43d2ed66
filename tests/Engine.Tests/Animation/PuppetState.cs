/*
 * Names the two values of Puppet.State; Closed is zero, the default.
 */
namespace Engine.Tests;

public enum PuppetState
{
    Closed,
    Opened,
}
