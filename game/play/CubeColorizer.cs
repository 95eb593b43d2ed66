/*
 * Fades groups of cubes between their own material and a tinted copy. Awake hooks two of the
 * ball's events and sorts the tagged cubes into groups. The event handlers and SwitchState only
 * set WantedState; Update then walks Phase towards it and pushes the curve's blend to each group.
 * Cubes are collected only in Awake, so one spawned later stays untinted.
 */
using Engine;

namespace Game.Play;

/// <summary>
/// Tints the course's cubes while the ball's break power-up runs: every tagged cube is grouped by its shared
/// material, and a group wears a tinted copy of that material while the blend phase is above 0. Main thread;
/// lives with its level scene.
/// </summary>
public class CubeColorizer : Behaviour
{
    public enum State
    {
        Colored = 0,
        Normal = 1,
    }

    /// <summary>The cubes sharing one material, and the tinted copy they wear while coloured.</summary>
    public sealed class CubeMaterial
    {
        public Material? BaseMaterial;

        public Material? ColorizedMaterial;

        public List<MeshRenderer> Cubes = new();

        public bool IsColorizedActive;

        public void ChangeMaterial(bool colorized)
        {
            // UpdateMaterialBlend comes through here on each frame of a fade, so this return
            // limits the walk over the cubes to the moments when the material really changes.
            if (colorized == IsColorizedActive)
                return;
            IsColorizedActive = colorized;
            var material = colorized ? ColorizedMaterial : BaseMaterial;
            foreach (var cube in Cubes)
            {
                // Destroyed cubes stay in the list and are skipped. Assigning SharedMaterial keeps
                // one copy for the whole group, so a single SetFloat on it reaches all its cubes.
                if (cube.IsAlive())
                    cube.SharedMaterial = material;
            }
        }

        public void UpdateMaterialBlend(float phase, float blend)
        {
            // Only a phase of exactly 0 brings the base material back, which is why Update clamps
            // Phase to 0 at the end of a fade-out.
            ChangeMaterial(phase != 0f);
            ColorizedMaterial?.SetFloat("_Blend", blend);
        }
    }

    /// <summary>
    /// Changes only once Phase has reached 0 or 1; during a fade it still names the last end
    /// reached.
    /// </summary>
    public State CurrentState = State.Normal;

    public State WantedState = State.Normal;

    public string[] tagsToColorize = [];

    public Color BlendColor = Color.White;

    /// <summary>Phase (0 normal .. 1 coloured) to the shader's blend.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float transitionDuration = 0.2f;

    public float Phase;

    public List<CubeMaterial> Materials = new();

    protected override void Awake()
    {
        BindToBall();
        PrepareGroups();
    }

    public void SwitchState(State state) => WantedState = state;

    public void ChangeMaterial(bool colorized)
    {
        foreach (var group in Materials)
            group.ChangeMaterial(colorized);
    }

    public void UpdateMaterialBlend(float phase)
    {
        var blend = curve.Evaluate(phase);
        foreach (var group in Materials)
            group.UpdateMaterialBlend(phase, blend);
    }

    protected override void Update()
    {
        // Phase carries on from its present value, so a reversal in mid-fade does not jump. With a
        // duration of 0.2, a frame of 0.05 s moves it by 0.25: from 0.5 to 0.75, then to 1, after
        // which neither branch runs.
        if (WantedState == State.Normal && Phase > 0f)
        {
            Phase -= Time.DeltaTime / transitionDuration;
            if (Phase <= 0f)
            {
                Phase = 0f;
                UpdateMaterialBlend(0f);
                CurrentState = WantedState;
            }
            else
            {
                UpdateMaterialBlend(Phase);
            }
        }
        else if (WantedState == State.Colored && Phase < 1f)
        {
            Phase += Time.DeltaTime / transitionDuration;
            if (Phase >= 1f)
            {
                Phase = 1f;
                UpdateMaterialBlend(1f);
                CurrentState = WantedState;
            }
            else
            {
                UpdateMaterialBlend(Phase);
            }
        }
    }

    private void BindToBall()
    {
        // With no ball to be found during Awake no listener is added, and a fade starts only
        // through SwitchState or a direct write to WantedState.
        var ball = SceneObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (ball is null)
            return;
        ball.events.PowerUpBreakGathered.AddListener(() => WantedState = State.Colored);
        ball.events.PowerUpBreakEnded.AddListener(() => WantedState = State.Normal);
    }

    private void PrepareGroups()
    {
        // Keyed by shared material, so cubes with different tags but the same material join one
        // group and wear one copy.
        var byMaterial = new Dictionary<Material, CubeMaterial>();
        foreach (var tag in tagsToColorize)
        {
            foreach (var cube in SceneObject.FindAllWithTag(tag))
            {
                var renderer = cube.GetComponent<MeshRenderer>();
                if (renderer?.SharedMaterial is not { } shared)
                    continue;
                if (!byMaterial.TryGetValue(shared, out var group))
                {
                    var copy = new Material(shared) { Name = shared.Name + " (break)" };
                    copy.SetFloat("_Blend", 0f);
                    // BlendColor is read once per group here; changing it later leaves the
                    // existing copies as they are.
                    copy.SetColor("_BlendColor", BlendColor);
                    group = new CubeMaterial { BaseMaterial = shared, ColorizedMaterial = copy };
                    byMaterial[shared] = group;
                    Materials.Add(group);
                }
                group.Cubes.Add(renderer);
            }
        }
    }
}
