using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Puts a copy of a dissolve material on the cached picture of its object while the object is
/// enabled, and passes its animated numbers (driven by animation clips) to that material each
/// frame they change; disabling gives the picture its earlier material back.
/// </summary>
public sealed class DissolveMaterialAnimator : Behaviour
{
    public const string DistortionProperty = "_BumpAmt";
    public const string CenterXProperty = "_CenterX";
    public const string CenterYProperty = "_CenterY";
    public const string SizeProperty = "_Size";
    public const string ColorProperty = "_Color";
    private const float Epsilon = 0.0001f;

    public Material? _dissolveMaterial;
    public float _distortion = 0.1f;
    public float _centerX = 0.5f;
    public float _centerY = 0.5f;
    public float _size = 1f;
    public Color _color = new(0.5f, 0.5f, 0.5f, 1f);
    private float _cDistortion = 0.1f;
    private float _cCenterX = 0.5f;
    private float _cCenterY = 0.5f;
    private float _cSize = 1f;
    private Color _cColor = new(0.5f, 0.5f, 0.5f, 1f);
    private BundledUITexture? _sprite;
    private bool _activated;
    private bool _needChange;
    private Material? _materialBackup;

    public bool Activated => _activated;

    protected override void Awake() => _sprite = GetComponent<BundledUITexture>();

    protected override void OnEnable() => Activate();

    protected override void OnDisable() => Deactivate();

    public void Activate()
    {
        if (_sprite is null || _activated) return;
        _activated = true;
        _materialBackup = _sprite.Material;
        _sprite.Material = _dissolveMaterial is null ? null : new Material(_dissolveMaterial);
        _sprite.SetChanged();
    }

    public void Deactivate()
    {
        if (_sprite is null || !_activated) return;
        _activated = false;
        _sprite.Material = _materialBackup;
        _sprite.SetChanged();
    }

    protected override void Update()
    {
        if (!_activated || _sprite is null) return;
        Material? material = _sprite.Material;
        Pass(material, DistortionProperty, _distortion, ref _cDistortion);
        Pass(material, CenterXProperty, _centerX, ref _cCenterX);
        Pass(material, CenterYProperty, _centerY, ref _cCenterY);
        Pass(material, SizeProperty, _size, ref _cSize);
        if (_color != _cColor)
        {
            material?.SetColor(ColorProperty, _color);
            _cColor = _color;
            _needChange = true;
        }
        if (_needChange)
        {
            _needChange = false;
            _sprite.SetChanged();
        }
    }

    private void Pass(Material? material, string property, float value, ref float passed)
    {
        if (MathF.Abs(value - passed) <= Epsilon) return;
        material?.SetFloat(property, value);
        passed = value;
        _needChange = true;
    }
}

/// <summary>
/// Draws the cached picture of its object through a greyscale material while the object is
/// enabled, passing the animated grey factor to it each frame it changes; disabling gives the
/// picture its earlier shader back.
/// </summary>
public sealed class GreyscaleAnimator : Behaviour
{
    public const string FactorProperty = "_GrayscaleFactor";
    private const float Epsilon = 0.0001f;

    public string _grayscaleShader = ShaderNames.Grayscale;
    public float _grayscaleFactor = 0.1f;
    private float _cGrayscaleFactor;
    private string? _backupShader;
    private BundledUITexture? _sprite;
    private bool _activated;
    private bool _needChange;

    public bool Activated => _activated;

    protected override void Awake() => _sprite = GetComponent<BundledUITexture>();

    protected override void OnEnable() => Activate();

    protected override void OnDisable() => Deactivate();

    public void Activate()
    {
        if (_sprite is null || _activated) return;
        _activated = true;
        _backupShader = _sprite.Shader;
        _sprite.Material = new Material(_grayscaleShader);
        _sprite.SetChanged();
    }

    public void Deactivate()
    {
        if (_sprite is null || !_activated) return;
        _activated = false;
        _sprite.Material = null;
        if (_backupShader is not null) _sprite.Shader = _backupShader;
        _sprite.SetChanged();
    }

    protected override void Update()
    {
        if (!_activated || _sprite is null) return;
        if (MathF.Abs(_grayscaleFactor - _cGrayscaleFactor) > Epsilon)
        {
            _sprite.Material?.SetFloat(FactorProperty, _grayscaleFactor);
            _cGrayscaleFactor = _grayscaleFactor;
            _needChange = true;
        }
        if (_needChange)
        {
            _needChange = false;
            _sprite.SetChanged();
        }
    }
}

/// <summary>
/// Flies a copy of a template from one world point to another at <see cref="moveSpeed"/> units a
/// second, then removes the copy and reports the arrival. One flight at a time.
/// </summary>
public sealed class ItemMoveAnimator : Behaviour
{
    public const int UI_DEPTH = 99;
    private const float ArrivalDistance = 0.01f;

    public float moveSpeed = 1f;
    private SceneObject? _subject;
    private Transform? _body;
    private RoutineHandle? _movement;
    private Action? _callback;
    private Vector3 _from;
    private Vector3 _to;

    /// <summary>The copy in flight, or null.</summary>
    public SceneObject? Subject => _subject;

    public void Move(SceneObject template, Vector3 from, Vector3 to, Action? onStart, Action? onEnd)
    {
        ArgumentNullException.ThrowIfNull(template);
        _subject = SceneObject.Instantiate(template, Transform);
        _subject.SetActive(false);
        if (_subject.GetComponent<UIWidget>() is { } widget) widget.Depth = UI_DEPTH;
        _body = _subject.Transform;
        _from = from;
        _to = to;
        _callback = onEnd;
        IEnumerator routine = Movement();
        onStart?.Invoke();
        _movement = StartRoutine(routine);
    }

    public void Reset()
    {
        if (_movement is { } running) StopRoutine(running);
        _movement = null;
        DestroySubject();
        _callback?.Invoke();
    }

    private IEnumerator Movement()
    {
        if (_body is null) yield break;
        _body.Position = _from;
        _subject!.SetActive(true);
        float elapsed = 0f;
        float total = Vector3.Distance(_body.Position, _to);
        while (Vector3.Distance(_body.Position, _to) > ArrivalDistance)
        {
            yield return null;
            if (_body is null) yield break;
            elapsed += Time.DeltaTime;
            float travelled = elapsed * moveSpeed;
            _body.Position = travelled > total || total <= 0f ? _to : Vector3.Lerp(_from, _to, travelled / total);
        }
        _movement = null;
        DestroySubject();
        _callback?.Invoke();
    }

    private void DestroySubject()
    {
        if (_subject is not null && SceneObject.Exists(_subject)) SceneObject.Destroy(_subject);
        _subject = null;
        _body = null;
    }
}

/// <summary>
/// Copies one sprite of the common atlas into the material of its object's mesh renderer when
/// created: the atlas texture under one property and the sprite's rectangle in it, as shares of
/// the texture (x, y, width, height), under another.
/// </summary>
public sealed class IncertAtlasedSpriteToMaterial : Behaviour
{
    public string TexturePropertyName = Material.MainTexProperty;
    public string SpriteName = "";
    public string AtlasCoordsPropertyName = "_AtlasCoords";

    protected override void Start()
    {
        UISpriteData? sprite = AtlasDataManager.GetSprite(AtlasDataManager.CommonAtlasName, SpriteName);
        Material? material = GetComponent<MeshRenderer>()?.Material;
        if (sprite is null || material is null) return;
        Texture2D texture = sprite.Texture;
        material.SetTexture(TexturePropertyName, texture);
        material.SetVector(AtlasCoordsPropertyName, new Vector4(
            (float)sprite.X / texture.Width, (float)sprite.Y / texture.Height,
            (float)sprite.Width / texture.Width, (float)sprite.Height / texture.Height));
    }
}
