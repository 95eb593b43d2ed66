namespace Game.Play;

/// <summary>An obstacle pushed up and down about y = 0 by its constant force. Main thread; lives with its scene.</summary>
public class ObstacleMovementUpDown : ObstacleMovement
{
    protected override int MoveAxis => 1;
}
