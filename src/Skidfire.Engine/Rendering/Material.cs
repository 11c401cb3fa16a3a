namespace Skidfire.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (alpha below 1 draws blended), an emission colour that glows
/// when the "_EMISSION" keyword is on, and named keywords. Renderers share a material until one asks
/// for its own copy.
/// </summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    private readonly List<string> keywords = new(2);

    public Material(string name = "Material") { this.name = name; }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        renderQueue = source.renderQueue;
        keywords.AddRange(source.keywords);
        emissionEnabled = source.emissionEnabled;
    }

    /// <summary>Makes this material look like <paramref name="source"/> (its name too), reusing its own storage.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        renderQueue = source.renderQueue;
        keywords.Clear();
        keywords.AddRange(source.keywords);
        emissionEnabled = source.emissionEnabled;
    }

    public string name { get; set; }
    public Color color { get; set; } = Color.white;

    /// <summary>Added to the lit colour when <see cref="EmissionKeyword"/> is enabled; may exceed 1 to flare.</summary>
    public Color emissionColor { get; set; } = Color.black;

    /// <summary>Draw order hint; transparent materials (alpha below 1) are drawn after opaque ones whatever it says.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>True when the desktop should add the emission colour (the emission keyword is on).</summary>
    public bool emissionEnabled { get; private set; }

    public bool isTransparent => color.a < 0.999f;

    public IReadOnlyList<string> shaderKeywords => keywords;

    public void EnableKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword) || IsKeywordEnabled(keyword)) return;
        keywords.Add(keyword);
        if (keyword == EmissionKeyword) emissionEnabled = true;
    }

    public void DisableKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword)) return;
        for (int i = 0; i < keywords.Count; i++)
        {
            if (string.Equals(keywords[i], keyword, StringComparison.Ordinal)) { keywords.RemoveAt(i); break; }
        }
        if (keyword == EmissionKeyword) emissionEnabled = false;
    }

    public bool IsKeywordEnabled(string keyword)
    {
        for (int i = 0; i < keywords.Count; i++)
            if (string.Equals(keywords[i], keyword, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Colour properties by name: "_Color" and "_EmissionColor".</summary>
    public Color GetColor(string property)
    {
        switch (property)
        {
            case ColorProperty: return color;
            case EmissionColorProperty: return emissionColor;
            default:
                Log.Warning("Material {0} has no colour property \"{1}\"", name, property);
                return Color.black;
        }
    }

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: color = value; break;
            case EmissionColorProperty: emissionColor = value; break;
            default: Log.Warning("Material {0} has no colour property \"{1}\"", name, property); break;
        }
    }

    public bool HasProperty(string property) => property is ColorProperty or EmissionColorProperty;

    public Material Clone() => new(this);

    public override string ToString() => $"Material({name})";
}
