using System.Numerics;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine;

/// <summary>How a material's emission takes part in global illumination.</summary>
public enum MaterialGlobalIllumination
{
    /// <summary>Not at all.</summary>
    None,
    /// <summary>Lights the scene in real time.</summary>
    RealtimeEmissive,
    /// <summary>Lights the scene in baked lighting.</summary>
    BakedEmissive,
    /// <summary>Emission is black, so it lights nothing.</summary>
    EmissiveIsBlack,
}

/// <summary>
/// A material as a bag of shader properties: colours, floats, textures with offset and scale, and keywords,
/// under the shader's own property names ("_Color", "_MainTex"). Nothing is drawn; code and tests read back
/// what was set. A property never set reads as the shader default: white, 0, no texture, offset 0, scale 1.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>An empty material of the named shader.</summary>
    public Material(string shaderName = "Standard")
    {
        ShaderName = shaderName;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property bags, as a renderer's instance.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        GlobalIllumination = source.GlobalIllumination;
        Colors = new Dictionary<string, Color>(source.Colors);
        Floats = new Dictionary<string, float>(source.Floats);
        Textures = new Dictionary<string, Texture?>(source.Textures);
        TextureOffsets = new Dictionary<string, Vector2>(source.TextureOffsets);
        TextureScales = new Dictionary<string, Vector2>(source.TextureScales);
        Keywords = [.. source.Keywords];
    }

    /// <summary>The asset's name.</summary>
    public override string Name { get; set; } = "";

    /// <summary>Name of the shader; changing it keeps the properties.</summary>
    public string ShaderName { get; set; }

    /// <summary>How the material's emission takes part in global illumination.</summary>
    public MaterialGlobalIllumination GlobalIllumination { get; set; } = MaterialGlobalIllumination.EmissiveIsBlack;

    /// <summary>Draw order bucket of the material.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Colour properties by name.</summary>
    public Dictionary<string, Color> Colors { get; set; } = [];

    /// <summary>Float properties by name.</summary>
    public Dictionary<string, float> Floats { get; set; } = [];

    /// <summary>Texture properties by name.</summary>
    public Dictionary<string, Texture?> Textures { get; set; } = [];

    /// <summary>Texture offsets by texture property name.</summary>
    public Dictionary<string, Vector2> TextureOffsets { get; set; } = [];

    /// <summary>Texture scales by texture property name.</summary>
    public Dictionary<string, Vector2> TextureScales { get; set; } = [];

    /// <summary>Enabled shader keywords.</summary>
    public HashSet<string> Keywords { get; set; } = [];

    /// <summary>The "_Color" property.</summary>
    [JsonIgnore]
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" texture.</summary>
    [JsonIgnore]
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The offset of "_MainTex".</summary>
    [JsonIgnore]
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>True when any property of that name was set.</summary>
    public bool HasProperty(string name) =>
        Colors.ContainsKey(name) || Floats.ContainsKey(name) || Textures.ContainsKey(name) || TextureOffsets.ContainsKey(name) || TextureScales.ContainsKey(name);

    /// <summary>A colour property; white when never set.</summary>
    public Color GetColor(string name) => Colors.TryGetValue(name, out Color value) ? value : Color.White;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => Colors[name] = value;

    /// <summary>A float property; 0 when never set.</summary>
    public float GetFloat(string name) => Floats.TryGetValue(name, out float value) ? value : 0f;

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => Floats[name] = value;

    /// <summary>A texture property; null when never set.</summary>
    public Texture? GetTexture(string name) => Textures.TryGetValue(name, out Texture? value) ? value : null;

    /// <summary>Sets a texture property.</summary>
    public void SetTexture(string name, Texture? value) => Textures[name] = value;

    /// <summary>A texture's offset; zero when never set.</summary>
    public Vector2 GetTextureOffset(string name) => TextureOffsets.TryGetValue(name, out Vector2 value) ? value : Vector2.Zero;

    /// <summary>Sets a texture's offset.</summary>
    public void SetTextureOffset(string name, Vector2 value) => TextureOffsets[name] = value;

    /// <summary>A texture's scale; one when never set.</summary>
    public Vector2 GetTextureScale(string name) => TextureScales.TryGetValue(name, out Vector2 value) ? value : Vector2.One;

    /// <summary>Sets a texture's scale.</summary>
    public void SetTextureScale(string name, Vector2 value) => TextureScales[name] = value;

    /// <summary>Turns a shader keyword on.</summary>
    public void EnableKeyword(string keyword) => Keywords.Add(keyword);

    /// <summary>Turns a shader keyword off.</summary>
    public void DisableKeyword(string keyword) => Keywords.Remove(keyword);

    /// <summary>True while the keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);
}
