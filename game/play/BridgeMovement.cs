using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// A bridge that slides along x between bumpers: it accelerates away from the last thing it bumped into and
/// stops dead when turned. Its rigid body's velocity is set every frame and every physics step. Main thread;
/// lives with its level scene.
/// </summary>
public class BridgeMovement : Behaviour
{
    /// <summary>Speed limit in units per second; 0 or less = no limit.</summary>
    public float m_MaxSpeed;

    public float m_Speed = -40f;

    /// <summary>−1 or 1.</summary>
    public int m_direction = -1;

    public string[] tagsToIgnore = [];

    public SceneObject?[] instancesToIgnore = [];

    public Collider? m_lastCollider;

    public Collider? m_collider;

    public Rigidbody? thisRigidbody;

    /// <summary>Units per second along x.</summary>
    public float currentSpeed;

    protected override void Start()
    {
        m_collider = GetComponent<Collider>();
        thisRigidbody = GetComponent<Rigidbody>();
        instancesToIgnore = instancesToIgnore.Where(o => o.IsAlive()).ToArray();
    }

    protected override void Update()
    {
        if ((currentSpeed < 0f && m_direction < 0) || (currentSpeed > 0f && m_direction >= 1))
            currentSpeed = 0f;
        currentSpeed += Time.DeltaTime * m_Speed * m_direction * 0.01f;
        if (m_MaxSpeed > 0f)
            currentSpeed = Math.Clamp(currentSpeed, -m_MaxSpeed, m_MaxSpeed);
        SetVelocity();
    }

    protected override void FixedUpdate() => SetVelocity();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Ignores(other))
            return;
        var d = m_collider is not null && other.Bounds.Center.X < m_collider.Bounds.Center.X ? -1 : 1;
        if (d != m_direction)
        {
            m_direction = d;
            if (thisRigidbody is not null)
                thisRigidbody.Velocity = Vector3.Zero;
        }
        m_lastCollider = other;
    }

    private bool Ignores(Collider other)
    {
        if (other == m_lastCollider || other.CompareTag("Player") || Array.IndexOf(tagsToIgnore, other.Tag) >= 0)
            return true;
        if (other.Transform.IsChildOf(Transform))
            return true;
        foreach (var o in instancesToIgnore)
        {
            if (o.IsAlive() && other.Transform.IsChildOf(o.Transform))
                return true;
        }
        return false;
    }

    private void SetVelocity()
    {
        if (thisRigidbody is not null)
            thisRigidbody.Velocity = new Vector3(currentSpeed, 0f, 0f);
    }
}
