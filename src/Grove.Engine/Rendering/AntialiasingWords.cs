namespace Grove.Engine;

/// <summary>The words of the command line's --aa and of the stored setting, one for each <see cref="AntialiasingMode"/>.</summary>
public static class AntialiasingWords
{
    public const string Fxaa = "fxaa";
    public const string Msaa = "msaa";
    public const string Off = "off";

    public static string Of(AntialiasingMode mode) => mode switch
    {
        AntialiasingMode.Fxaa => Fxaa,
        AntialiasingMode.Msaa => Msaa,
        _ => Off,
    };

    /// <summary>The mode a word names, exactly as stored; false for a word this game does not know.</summary>
    public static bool TryParse(string? word, out AntialiasingMode mode)
    {
        (var known, mode) = word switch
        {
            Fxaa => (true, AntialiasingMode.Fxaa),
            Msaa => (true, AntialiasingMode.Msaa),
            Off => (true, AntialiasingMode.Off),
            _ => (false, AntialiasingMode.Fxaa),
        };
        return known;
    }
}
