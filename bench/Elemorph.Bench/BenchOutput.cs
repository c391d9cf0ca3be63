/*
 * Builds one result line by hand in a StringBuilder and writes it to the console, with numbers in
 * the invariant culture so that a decimal comma cannot break the JSON.
 */
using System.Globalization;
using System.Text;

namespace Elemorph.Bench;

/// <summary>Prints figures as {"bench": name, "value": v, "unit": u, ...details}, one line each.</summary>
public static class BenchOutput
{
    public static void Figure(string bench, double value, string unit, params (string Key, object Value)[] details)
    {
        var sb = new StringBuilder();
        sb.Append("{\"bench\": \"").Append(bench).Append("\", \"value\": ").Append(Format(value)).Append(", \"unit\": \"").Append(unit).Append('"');
        foreach (var (key, v) in details)
        {
            sb.Append(", \"").Append(key).Append("\": ");
            // Integers take the last arm; booleans are spelled out because .NET would print True,
            // which is not JSON.
            sb.Append(v switch
            {
                string s => "\"" + s.Replace("\"", "\\\"") + "\"",
                double d => Format(d),
                float f => Format(f),
                bool b => b ? "true" : "false",
                _ => Convert.ToString(v, CultureInfo.InvariantCulture),
            });
        }
        sb.Append('}');
        Console.WriteLine(sb.ToString());
    }

    /// <summary>
    /// JSON has no NaN or infinity, so they become null; 0.12345678 prints as 0.123457.
    /// </summary>
    private static string Format(double v) => double.IsFinite(v) ? v.ToString("0.######", CultureInfo.InvariantCulture) : "null";
}
