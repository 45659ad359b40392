using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The base of the animators that draw their object's cached picture through a material of their
/// own while the object is enabled: <see cref="Activate"/> puts it on, <see cref="Deactivate"/>
/// puts the picture's earlier look back, and each frame the changed numbers are passed and the
/// picture redrawn once.
/// </summary>
public abstract class PictureMaterialAnimator : Behaviour
{
    protected const float Epsilon = 0.0001f;

    protected BundledUITexture? _sprite;
    protected bool _activated;
    protected bool _needChange;

    public bool Activated => _activated;

    protected override void Awake() => _sprite = GetComponent<BundledUITexture>();

    protected override void OnEnable() => Activate();

    protected override void OnDisable() => Deactivate();

    public void Activate()
    {
        if (_sprite is null || _activated) return;
        _activated = true;
        PutOn(_sprite);
        _sprite.SetChanged();
    }

    public void Deactivate()
    {
        if (_sprite is null || !_activated) return;
        _activated = false;
        TakeOff(_sprite);
        _sprite.SetChanged();
    }

    protected abstract void PutOn(BundledUITexture picture);

    protected abstract void TakeOff(BundledUITexture picture);

    /// <summary>Passes the numbers that changed to the picture's material (setting <see cref="_needChange"/>).</summary>
    protected abstract void PassChanged(Material? material);

    protected override void Update()
    {
        if (!_activated || _sprite is null) return;
        PassChanged(_sprite.Material);
        if (_needChange)
        {
            _needChange = false;
            _sprite.SetChanged();
        }
    }

    /// <summary>Passes a number that moved by more than a ten-thousandth since it was last passed.</summary>
    protected void Pass(Material? material, string property, float value, ref float passed)
    {
        if (MathF.Abs(value - passed) <= Epsilon) return;
        material?.SetFloat(property, value);
        passed = value;
        _needChange = true;
    }
}

/// <summary>
/// Puts a copy of a dissolve material on the cached picture of its object while the object is
/// enabled, and passes its animated numbers (driven by animation clips) to that material each
/// frame they change; disabling gives the picture its earlier material back.
/// </summary>
public sealed class DissolveMaterialAnimator : PictureMaterialAnimator
{
    public const string DistortionProperty = "_BumpAmt";
    public const string CenterXProperty = "_CenterX";
    public const string CenterYProperty = "_CenterY";
    public const string SizeProperty = "_Size";
    public const string ColorProperty = "_Color";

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
    private Material? _materialBackup;

    protected override void PutOn(BundledUITexture picture)
    {
        _materialBackup = picture.Material;
        picture.Material = _dissolveMaterial is null ? null : new Material(_dissolveMaterial);
    }

    protected override void TakeOff(BundledUITexture picture) => picture.Material = _materialBackup;

    protected override void PassChanged(Material? material)
    {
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
    }
}

/// <summary>
/// Draws the cached picture of its object through a greyscale material while the object is
/// enabled, passing the animated grey factor to it each frame it changes; disabling gives the
/// picture its earlier shader back.
/// </summary>
public sealed class GreyscaleAnimator : PictureMaterialAnimator
{
    public const string FactorProperty = "_GrayscaleFactor";

    public string _grayscaleShader = ShaderNames.Grayscale;
    public float _grayscaleFactor = 0.1f;
    private float _cGrayscaleFactor;
    private string? _backupShader;

    protected override void PutOn(BundledUITexture picture)
    {
        _backupShader = picture.Shader;
        picture.Material = new Material(_grayscaleShader);
    }

    protected override void TakeOff(BundledUITexture picture)
    {
        picture.Material = null;
        if (_backupShader is not null) picture.Shader = _backupShader;
    }

    protected override void PassChanged(Material? material) => Pass(material, FactorProperty, _grayscaleFactor, ref _cGrayscaleFactor);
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
