namespace Carreau.Engine;

/// <summary>
/// A web GET or form POST whose result the main loop polls: <see cref="IsDone"/>, then <see cref="Error"/> or
/// <see cref="Text"/>. The transfer runs in the background; nothing calls back into game code.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Replies larger than this are cut off and reported as an error.</summary>
    public const int MaxReplyBytes = 1 << 20;

    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private string? _error;
    private string _text = "";

    public string Url { get; }
    public bool IsDone => _done;
    public string? Error => _done ? _error : null;
    public string Text => _done ? _text : "";

    private WebRequest(string url, HttpContent? form)
    {
        Url = url;
        _ = RunAsync(form);
    }

    public static WebRequest Get(string url) => new(url, null);

    public static WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields) =>
        new(url, new FormUrlEncodedContent(fields));

    /// <summary>Abandons the transfer; the request reports an error if polled again.</summary>
    public void Dispose()
    {
        if (!_done)
        {
            _error = "aborted";
            _done = true;
        }
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private async Task RunAsync(HttpContent? form)
    {
        string? error = null;
        string text = "";
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"not an http(s) address: {Url}");
            using var request = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, uri) { Content = form };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            await using var body = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxReplyBytes)
                    throw new InvalidDataException($"reply larger than {MaxReplyBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            text = System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (!response.IsSuccessStatusCode)
                error = $"HTTP {(int)response.StatusCode}";
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        finally
        {
            form?.Dispose();
        }
        if (_done)
            return;
        _text = text;
        _error = error;
        _done = true;
    }
}
