using System.Globalization;
using System.Net;

namespace Carreau.Net.Tests.Operations;

/// <summary>A real HTTP scrape of a server's <c>/metrics</c> on 127.0.0.1, read into its samples.</summary>
public sealed class MetricsScrape
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private MetricsScrape(Dictionary<string, double> samples, string text)
    {
        Samples = samples;
        Text = text;
    }

    /// <summary>Each sample's value by its name and labels as written, e.g. <c>carreau_dropped_messages_total{reason="unknown"}</c>.</summary>
    public Dictionary<string, double> Samples { get; }

    public string Text { get; }

    public double this[string sample] => Samples.TryGetValue(sample, out double v) ? v : throw new Xunit.Sdk.XunitException($"no sample {sample} in:\n{Text}");

    public static MetricsScrape Of(int port)
    {
        using var response = Http.GetAsync($"http://127.0.0.1:{port}/metrics").GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.ToString());
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var samples = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            int space = line.LastIndexOf(' ');
            samples[line[..space]] = double.Parse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return new MetricsScrape(samples, text);
    }

    /// <summary>The status and body of a request to the server's HTTP port.</summary>
    public static (HttpStatusCode Status, string Body) Request(int port, HttpMethod method, string path)
    {
        using var response = Http.Send(new HttpRequestMessage(method, $"http://127.0.0.1:{port}{path}"));
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }
}
