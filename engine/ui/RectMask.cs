namespace Engine;

/// <summary>Clips what its object and everything below it draw to its rectangle; hits outside it do not count either.</summary>
public sealed class RectMask : Behaviour
{
}
