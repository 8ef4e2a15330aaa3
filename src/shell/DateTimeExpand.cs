using System.Globalization;

namespace Jigsaw.Shell;

/// <summary>The web service's date form: yy.MM.dd.HH.mm.ss with the year modulo 100 unpadded.</summary>
public static class DateTimeExpand
{
    public static string PrintOrderFormat(DateTime date)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{0}.{1}.{2}.{3}.{4}.{5}",
            date.Year % 100,
            date.Month.ToString("00", c), date.Day.ToString("00", c),
            date.Hour.ToString("00", c), date.Minute.ToString("00", c), date.Second.ToString("00", c));
    }
}
