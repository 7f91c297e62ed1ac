namespace Engine;

/// <summary>Anything a material can take as a texture.</summary>
public interface ITexture
{
    string Name { get; }
    int Width { get; }
    int Height { get; }
}
