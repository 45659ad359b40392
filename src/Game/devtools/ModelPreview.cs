using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// Shows one model template at a time standing on one environment template, plays the model's clips
/// (each once to 99 % of its length and then the next with <see cref="isAutoPlay"/>, else the current
/// one over and over) and steps through models, clips and environments, wrapping at both ends. Each
/// step of a kind destroys the old instance before it makes the new one; both stand at the manager's
/// place. The clips are those of the model's animation, each played in a loop so its pass can be
/// measured.
/// </summary>
public sealed class PreviewManager : Behaviour
{
    public SceneObject[] previewPrefabs = [];
    public SceneObject[] previewEnvironments = [];
    public float sizeScaleMult = 0.05f;
    public SceneObject? currentPreviewPrefab;
    public int currentPrefabIndex;
    public SceneObject? currentPreviewEnvirenment;
    public int currentEnvirenmentIndex;
    public bool isLoopAnimation = true;
    public bool isAutoPlay = true;
    public SceneObject? initializedPrefab;
    public SceneObject? initializedEnvironment;
    public Engine.Animation? anim;
    public AnimationClip[] clips = [];
    public int currentClip;

    /// <summary>The passes that restarted the current clip, each with the normalized time it had reached.</summary>
    public List<float> Restarts { get; } = [];

    protected override void Start()
    {
        initializedEnvironment = null;
        anim = null;
        initializedPrefab = null;
        if (previewPrefabs.Length > 0) currentPreviewPrefab = previewPrefabs[currentPrefabIndex];
        if (previewEnvironments.Length > 0) currentPreviewEnvirenment = previewEnvironments[currentEnvirenmentIndex];
        InitializeCurrentPrefab();
        InitializeCurrentEnvironment();
        TakeUpModel();
    }

    protected override void Update() => PlayCurrentAnimation();

    public void NextPrefab() => StepPrefab(+1);

    public void PreviousPrefab() => StepPrefab(-1);

    public void NextAnimation()
    {
        if (clips.Length > 0) currentClip = Wrap(currentClip + 1, clips.Length);
    }

    public void PreviousAnimation()
    {
        if (clips.Length > 0) currentClip = Wrap(currentClip - 1, clips.Length);
    }

    public void NextEnvironment() => StepEnvironment(+1);

    public void PreviousEnvironment() => StepEnvironment(-1);

    /// <summary>Writes the current model template's name.</summary>
    public void SetHeroText(UILabel text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (currentPrefabIndex < previewPrefabs.Length) text.Text = previewPrefabs[currentPrefabIndex].Name;
    }

    /// <summary>Writes the current clip's name.</summary>
    public void SetAnimationText(UILabel text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (currentClip < clips.Length) text.Text = clips[currentClip].Name;
    }

    /// <summary>Writes the current environment template's name.</summary>
    public void SetEnvironmentText(UILabel text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (currentEnvirenmentIndex < previewEnvironments.Length) text.Text = previewEnvironments[currentEnvirenmentIndex].Name;
    }

    public void InitializeCurrentPrefab()
    {
        if (initializedPrefab is not null && SceneObject.Exists(initializedPrefab)) SceneObject.DestroyImmediate(initializedPrefab);
        initializedPrefab = null;
        if (currentPreviewPrefab is null) return;
        initializedPrefab = SceneObject.Instantiate(currentPreviewPrefab, Transform.Position, Transform.Rotation);
        initializedPrefab.SetActive(true);
        initializedPrefab.Transform.LocalScale *= sizeScaleMult;
    }

    public void InitializeCurrentEnvironment()
    {
        if (initializedEnvironment is not null && SceneObject.Exists(initializedEnvironment)) SceneObject.DestroyImmediate(initializedEnvironment);
        initializedEnvironment = null;
        if (currentPreviewEnvirenment is null) return;
        initializedEnvironment = SceneObject.Instantiate(currentPreviewEnvirenment, Transform.Position, Transform.Rotation);
        initializedEnvironment.SetActive(true);
    }

    /// <summary>The clip state the model plays now: the one playing, else the one last asked for.</summary>
    public AnimationState? CurrentState => anim?.States.FirstOrDefault(s => s.Enabled);

    /// <summary>The per-frame step: the next clip after a pass (auto-play), a restart after a pass, or a switch to the current clip.</summary>
    public void PlayCurrentAnimation()
    {
        if (anim is null || !SceneObject.Exists(anim) || clips.Length == 0) return;
        AnimationState? state = CurrentState;
        float normalized = state?.NormalizedTime ?? 0f;
        if (isAutoPlay && normalized >= 0.99f) NextAnimation();
        string wanted = clips[currentClip].Name;
        bool current = state is not null && state.Name == wanted;
        if (current && normalized >= 0.99f)
        {
            EngineLog.Log(normalized.ToString(CultureInfo.InvariantCulture));
            Restarts.Add(normalized);
            anim.Stop();
            anim.Play(wanted);
        }
        else if (!current && initializedPrefab is not null)
        {
            anim.Play(wanted);
        }
    }

    private void StepPrefab(int by)
    {
        if (previewPrefabs.Length == 0) return;
        currentPrefabIndex = Wrap(currentPrefabIndex + by, previewPrefabs.Length);
        currentPreviewPrefab = previewPrefabs[currentPrefabIndex];
        InitializeCurrentPrefab();
        TakeUpModel();
    }

    private void StepEnvironment(int by)
    {
        if (previewEnvironments.Length == 0) return;
        currentEnvirenmentIndex = Wrap(currentEnvirenmentIndex + by, previewEnvironments.Length);
        currentPreviewEnvirenment = previewEnvironments[currentEnvirenmentIndex];
        InitializeCurrentEnvironment();
    }

    // The new model's animation and its clips, from the first.
    private void TakeUpModel()
    {
        anim = initializedPrefab?.GetComponent<Engine.Animation>();
        clips = anim is null ? [] : [.. anim.States.Select(s => s.Clip)];
        foreach (AnimationState state in anim?.States ?? [])
        {
            state.WrapMode = WrapMode.Loop;
        }
        anim?.Stop();
        currentClip = 0;
        Restarts.Clear();
    }

    private static int Wrap(int index, int count) => index >= count ? 0 : index < 0 ? count - 1 : index;
}

/// <summary>
/// The preview's camera: placed at its distance from <see cref="center"/> when the scene starts; each
/// frame it circles the centre by itself (<see cref="isOrbiting"/>) or turns with the mouse (the right
/// button about the centre, the left button its own view), the wheel eases its distance toward
/// <see cref="minRadius"/> or <see cref="maxRadius"/>, and it approaches that distance.
/// </summary>
public sealed class PreviewCamera : Behaviour
{
    public bool isOrbiting;
    public Transform? center;
    public Vector3 axis = Vector3.UnitY;
    public float minRadius = 6f;
    public float maxRadius = 20f;
    public float radius = 10f;
    public float radiusSpeed = 0.5f;
    public float rotationSpeed = 80f;

    protected override void Start()
    {
        if (center is null) return;
        Transform.Position = Target();
    }

    protected override void Update()
    {
        Vector2 mouse = Input.PointerDelta;
        Step(Time.DeltaTime, mouse.X, mouse.Y, Input.MouseScrollDelta.Y, Input.GetMouseButton(1), Input.GetMouseButton(0));
    }

    /// <summary>One frame: Δt seconds, the mouse's movement, the wheel and the two buttons.</summary>
    public void Step(float deltaTime, float mouseX, float mouseY, float wheel, bool rightButton, bool leftButton)
    {
        if (center is null) return;
        if (isOrbiting)
        {
            Transform.RotateAround(center.Position, axis, rotationSpeed * deltaTime);
            Approach(deltaTime);
        }
        else
        {
            if (rightButton && mouseX != 0f) Transform.RotateAround(center.Position, new Vector3(0f, MathF.Sign(mouseX), 0f), rotationSpeed * deltaTime);
            if (leftButton && mouseY != 0f) Transform.Rotate(new Vector3(MathF.Sign(mouseY), 0f, 0f), rotationSpeed * 0.5f * deltaTime);
        }
        float t = Math.Clamp(deltaTime * radiusSpeed, 0f, 1f);
        if (wheel > 0f) radius += (minRadius - radius) * t;
        else if (wheel < 0f) radius += (maxRadius - radius) * t;
        Approach(deltaTime);
    }

    private Vector3 Target()
    {
        Vector3 away = Transform.Position - center!.Position;
        Vector3 direction = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
        return center.Position + direction * radius;
    }

    private void Approach(float deltaTime)
    {
        Vector3 target = Target();
        Vector3 to = target - Transform.Position;
        float step = deltaTime * radiusSpeed;
        float length = to.Length();
        Transform.Position = length <= step ? target : Transform.Position + to / length * step;
    }
}
