namespace Game.Play;

/// <summary>An obstacle pushed across the course about z = 0 by its constant force. Main thread; lives with its scene.</summary>
public class ObstacleMovmenteLeftRight : ObstacleMovement
{
    protected override int MoveAxis => 2;
}
