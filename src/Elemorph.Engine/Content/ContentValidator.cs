namespace Elemorph.Engine.Content;

/// <summary>
/// Checks loaded content and collects what is wrong, each error naming the file, entry and field.
/// <see cref="ThrowIfAny"/> throws the first; with <c>stopAtFirst</c> every check throws at once.
/// </summary>
public sealed class ContentValidator
{
    private readonly List<ContentException> _errors = [];
    private readonly bool _stopAtFirst;

    /// <summary>A validator for <paramref name="file"/>; with <paramref name="stopAtFirst"/> the first failed check throws.</summary>
    public ContentValidator(string file, bool stopAtFirst = false)
    {
        File = file;
        _stopAtFirst = stopAtFirst;
    }

    /// <summary>The file whose content is checked.</summary>
    public string File { get; }

    /// <summary>The faults found so far, in the order the checks ran.</summary>
    public IReadOnlyList<ContentException> Errors => _errors;

    /// <summary>Whether any check failed.</summary>
    public bool HasErrors => _errors.Count > 0;

    /// <summary>Records a fault with <paramref name="message"/> unless <paramref name="condition"/> holds.</summary>
    public void Require(bool condition, string entry, string field, string message)
    {
        if (!condition)
        {
            Add(entry, field, message);
        }
    }

    /// <summary>The value must lie within [min, max]; NaN never does.</summary>
    public void InRange(float value, float min, float max, string entry, string field)
    {
        if (!(value >= min && value <= max))
        {
            Add(entry, field, $"{Number(value)} is out of range [{Number(min)}, {Number(max)}]");
        }
    }

    /// <summary>The value must be exactly one of <paramref name="allowed"/>.</summary>
    public void OneOf(string value, IReadOnlyCollection<string> allowed, string entry, string field)
    {
        foreach (string a in allowed)
        {
            if (string.Equals(a, value, StringComparison.Ordinal))
            {
                return;
            }
        }
        Add(entry, field, $"\"{value}\" is not one of {string.Join(", ", allowed)}");
    }

    /// <summary>Throws the first error collected (the others stay in <see cref="Errors"/>).</summary>
    public void ThrowIfAny()
    {
        if (_errors.Count > 0)
        {
            throw _errors[0];
        }
    }

    private void Add(string entry, string field, string message)
    {
        var error = new ContentException(File, entry, field, message);
        _errors.Add(error);
        if (_stopAtFirst)
        {
            throw error;
        }
    }

    private static string Number(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
