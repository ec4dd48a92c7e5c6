using System.Numerics;

namespace Kestova.Engine.Rendering;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun and ambient light, with shadows.</summary>
    Lit,

    /// <summary>Lit with a reflection of "_Cube" tinted by "_ReflectColor" (car paint, glass).</summary>
    Reflective,

    /// <summary>Colour and texture only (lights, markings that glow, sky).</summary>
    Unlit,
}

/// <summary>
/// Drawing properties by name, as the game sets them: the main colour ("_Color"),
/// the main texture ("_MainTex") with its scale and offset, and any other named
/// colour, texture or number such as "_ReflectColor", "_Cube" or "_ShadowTex".
/// How the window's renderer reads them: a <see cref="ShaderKind.Reflective"/> material
/// adds the cube "_Cube" (or <see cref="RenderSettings.Reflection"/>, or a cube of the sky)
/// tinted by "_ReflectColor" and a sun highlight; a material with "_ShadowTex" is a blob
/// shadow, whose picture's darkness times its alpha darkens what lies beneath (a black
/// picture with a soft alpha works); mesh UVs have v running up the picture.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        _colors[MainColorName] = Color.White;
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Drawn after opaque materials with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces drawn (thin parts such as leaves or flags).</summary>
    public bool DoubleSided { get; set; }

    public Color MainColor
    {
        get => GetColor(MainColorName);
        set => SetColor(MainColorName, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    /// <summary>Bumped on every change so renderers can cache per version.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t as Texture : null;

    public CubeTexture? GetCube(string name) => _textures.TryGetValue(name, out var t) ? t as CubeTexture : null;

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = value;
        }

        Version++;
    }

    public void SetCube(string name, CubeTexture? value)
    {
        if (value is null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = value;
        }

        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var f) ? f : fallback;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>Takes every drawing property of <paramref name="source"/>: shader, flags, colours, textures and numbers.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        _colors.Clear();
        _textures.Clear();
        _floats.Clear();
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        Version++;
    }

    /// <summary>A copy with the same properties (a per-object instance of a shared material).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Shader)
        {
            Transparent = Transparent,
            DoubleSided = DoubleSided,
            MainTextureScale = MainTextureScale,
            MainTextureOffset = MainTextureOffset,
        };
        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }

        foreach (var (k, v) in _textures)
        {
            m._textures[k] = v;
        }

        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        return m;
    }
}
