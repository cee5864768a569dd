/*
 * Builds the whole dashboard page as one HTML string. Render first gathers installs, heat-map
 * records, daily counts and countries from the store, then appends the sections in page order to
 * one StringBuilder. Heat-map records are joined to installs by device id and worded by
 * HeatMapWords. Text from the store or the config passes through H on its way into the markup,
 * while counts are appended as they are. Nothing is kept between calls, so each call reads the
 * store again.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Korvane.Cloud;

/// <summary>The one-page dashboard: installs with their heat maps in words, events per day, countries.</summary>
public static class Dashboard
{
    /// <summary>
    /// Text must pass through here exactly once: without it an ampersand or angle bracket in a
    /// model name would be read as markup, and a second pass would show the escape codes
    /// themselves.
    /// </summary>
    static string H(string s) => WebUtility.HtmlEncode(s);

    /// <summary>
    /// The invariant culture matters because the colon in a format string otherwise becomes the
    /// current culture's time separator. An input of 0 gives 1970-01-01 00:00.
    /// </summary>
    static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string Render(CloudStore store, RemoteConfigFile? config = null)
    {
        var installs = store.Installs();
        var heatmaps = new Dictionary<string, (string date, string record)>(StringComparer.Ordinal);
        foreach (var (path, value) in store.ValuesUnder("HeatMapMain/"))
        {
            // A path has the shape HeatMapMain/date/device; other depths are skipped. The first
            // path met for a device wins, so the order in which ValuesUnder yields them decides
            // which date is shown.
            var parts = path.Split('/');
            if (parts.Length != 3 || heatmaps.ContainsKey(parts[2])) continue;
            string record;
            // The stored value is itself JSON, so a quoted text is unwrapped here. A JSON null or
            // a value that is not a text becomes an empty record, which still takes the device's
            // place and is counted in the heat maps card.
            try { record = JsonSerializer.Deserialize<string>(value) ?? ""; }
            catch (JsonException) { record = ""; }
            heatmaps[parts[2]] = (parts[1], record);
        }
        var days = store.EventsPerDay();
        var countries = store.Countries();
        // The shares are taken from this sum of the country rows, not from CountInstalls, so they
        // add up to 100 % before rounding.
        long totalInstalls = 0;
        foreach (var (_, n) in countries) totalInstalls += n;

        var sb = new StringBuilder();
        sb.Append("""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Korvane City — cloud</title>
            <style>
            body{font:14px/1.45 system-ui,sans-serif;margin:24px;background:#14171c;color:#e6e6e6}
            h1{font-size:22px;margin:0 0 4px}h2{font-size:16px;margin:28px 0 8px;color:#ffc44d}
            .sub{color:#9aa3ad;margin-bottom:12px}
            table{border-collapse:collapse;width:100%;background:#1c2027}
            th,td{text-align:left;padding:6px 10px;border-bottom:1px solid #2b313b;vertical-align:top}
            th{background:#232833;color:#b9c2cc;font-weight:600}
            .mono{font-family:ui-monospace,monospace;font-size:12px;color:#9aa3ad}
            .bar{display:inline-block;height:10px;background:#ffc44d;border-radius:2px;margin-right:8px}
            .cards{display:flex;gap:16px}.card{background:#1c2027;padding:12px 18px;border-radius:6px}
            .card b{display:block;font-size:22px;color:#fff}
            </style></head><body>
            <h1>Korvane City — cloud service</h1>
            """);
        sb.Append("<div class=\"sub\">Generated ").Append(H(Time(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()))).Append(" UTC</div>");
        sb.Append("<div class=\"cards\"><div class=\"card\"><b>").Append(store.CountInstalls()).Append("</b>installs</div>")
          .Append("<div class=\"card\"><b>").Append(store.CountEvents()).Append("</b>analytics records</div>")
          .Append("<div class=\"card\"><b>").Append(heatmaps.Count).Append("</b>heat maps</div></div>");

        sb.Append("<h2>Installs</h2><table><tr><th>Device</th><th>Model</th><th>Country</th><th>First seen</th><th>Last seen</th><th>Records</th><th>Heat map</th></tr>");
        if (installs.Count == 0) sb.Append("<tr><td colspan=\"7\">No installs yet.</td></tr>");
        foreach (var i in installs)
        {
            // A device without a record leaves hm at its default, with both texts null, hence the
            // null tests below.
            heatmaps.TryGetValue(i.Device, out var hm);
            string words = hm.record != null && hm.record.Length > 0 ? HeatMapWords.Join(HeatMapWords.Decode(hm.record)) : "—";
            // The id is cut before it is encoded, so the cut cannot split an escape sequence.
            // Twelve characters are shown whole; thirteen become twelve and an ellipsis.
            sb.Append("<tr><td class=\"mono\">").Append(H(i.Device.Length > 12 ? i.Device[..12] + "…" : i.Device)).Append("</td><td>")
              .Append(H(i.Model)).Append("</td><td>").Append(H(i.Country.Length > 0 ? i.Country : "unknown")).Append("</td><td>")
              .Append(H(Time(i.FirstSeen))).Append("</td><td>").Append(H(Time(i.LastSeen))).Append("</td><td>")
              .Append(i.Events).Append("</td><td>").Append(H(words));
            if (hm.record != null && hm.record.Length > 0)
                sb.Append("<div class=\"mono\">").Append(H(hm.date)).Append(": ").Append(H(hm.record)).Append("</div>");
            sb.Append("</td></tr>");
        }
        sb.Append("</table>");

        sb.Append("<h2>Events per day</h2><table><tr><th>Day (UTC)</th><th>Events</th><th>Most frequent</th></tr>");
        if (days.Count == 0) sb.Append("<tr><td colspan=\"3\">No events yet.</td></tr>");
        foreach (var (day, n, top) in days)
            sb.Append("<tr><td>").Append(H(day)).Append("</td><td>").Append(n).Append("</td><td class=\"mono\">").Append(H(top)).Append("</td></tr>");
        sb.Append("</table>");

        sb.Append("<h2>Countries</h2><table><tr><th>Country</th><th>Installs</th><th>Share</th></tr>");
        if (countries.Count == 0) sb.Append("<tr><td colspan=\"3\">No installs yet.</td></tr>");
        foreach (var (country, n) in countries)
        {
            // The zero test keeps a floating-point 0 / 0, which is NaN, out of the bar width and
            // the text.
            double share = totalInstalls > 0 ? 100.0 * n / totalInstalls : 0;
            // The bar is 3 pixels per percent, rounded down: 1 install of 8 is 12.5 %, giving 37
            // pixels and the text "12.5 %". A full share is 300 pixels wide.
            sb.Append("<tr><td>").Append(H(country.Length > 0 ? country : "unknown")).Append("</td><td>").Append(n)
              .Append("</td><td><span class=\"bar\" style=\"width:").Append(((int)(share * 3)).ToString(CultureInfo.InvariantCulture))
              .Append("px\"></span>").Append(share.ToString("0.#", CultureInfo.InvariantCulture)).Append(" %</td></tr>");
        }
        sb.Append("</table>");

        if (config != null)
        {
            sb.Append("<h2>Remote values</h2><table><tr><th>Key</th><th>Value</th></tr>");
            // A failed read shows its reason in the table, and the rest of the page is still
            // built.
            if (!config.TryRead(out var json, out var reason))
                sb.Append("<tr><td colspan=\"2\">").Append(H(reason)).Append("</td></tr>");
            else
            {
                // TryRead returns true only with text that passed Check or with an empty object,
                // so the root is an object and GetString meets only texts.
                using var doc = JsonDocument.Parse(json);
                int n = 0;
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    n++;
                    sb.Append("<tr><td class=\"mono\">").Append(H(p.Name)).Append("</td><td>").Append(H(p.Value.GetString() ?? "")).Append("</td></tr>");
                }
                // A missing file also ends here, because TryRead reports it as an empty object.
                if (n == 0) sb.Append("<tr><td colspan=\"2\">None set: the game uses its defaults.</td></tr>");
            }
            sb.Append("</table>");
        }
        sb.Append("</body></html>");
        return sb.ToString();
    }
}
