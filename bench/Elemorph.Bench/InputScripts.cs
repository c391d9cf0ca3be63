using System.Globalization;
using System.Text;

namespace Elemorph.Bench;

/// <summary>A busy player's input as a script: a drag circling every frame, the stick turning, keys and a button tapped now and then.</summary>
internal static class InputScripts
{
    public static string Busy(int frames)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("0 down 270 480\n");
        for (int f = 1; f < frames; f++)
        {
            string t = (f / 60.0).ToString("0.00", inv);
            double a = f * 0.05;
            sb.Append(inv, $"{t} move {270 + 100 * Math.Cos(a):0.##} {480 + 100 * Math.Sin(a):0.##}\n");
            sb.Append(inv, $"{t} pad leftx {Math.Cos(a):0.####} lefty {-Math.Sin(a):0.####}\n");
            if (f % 30 == 15)
            {
                sb.Append(inv, $"{t} key W down\n{t} pad a down\n");
            }
            else if (f % 30 == 0)
            {
                sb.Append(inv, $"{t} key W up\n{t} pad a up\n");
            }
        }
        return sb.ToString();
    }
}
