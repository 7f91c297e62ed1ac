using System.Numerics;

namespace Engine;

/// <summary>A material's shader and its named parameters, kept so tests can read back what was set.</summary>
public sealed partial class Material
{
    private readonly Dictionary<string, ITexture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);

    /// <summary>A material of a shader; it takes the shader's name.</summary>
    public Material(string name, string shaderName) : this(name) => ShaderName = shaderName;

    public static Material OfShader(string shaderName) => new(shaderName, shaderName);

    public string ShaderName { get; set; } = "";

    /// <summary>The texture of the parameter "_MainTex".</summary>
    public ITexture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void SetTexture(string name, ITexture? texture) => _textures[name] = texture;
    public ITexture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>A matrix parameter, in the column-vector convention of <see cref="ColumnMatrix"/>.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    /// <summary>Whether a parameter of any kind was set under the name.</summary>
    public bool HasParameter(string name)
        => _textures.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _matrices.ContainsKey(name);
}
