namespace Engine;

/// <summary>A touch's phase this frame; the numbers are the ones stored gesture records use.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
