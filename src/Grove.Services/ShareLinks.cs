namespace com.quorvane.SDK;

/// <summary>Which links may be shared: only absolute web addresses, never files or other schemes.</summary>
public static class ShareLinks
{
    public static bool TryParse(string? text, out Uri link)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var parsed) && IsShareable(parsed))
        {
            link = parsed;
            return true;
        }

        link = null!;
        return false;
    }

    public static bool IsShareable(Uri link) =>
        link.IsAbsoluteUri && (link.Scheme == Uri.UriSchemeHttp || link.Scheme == Uri.UriSchemeHttps);
}
