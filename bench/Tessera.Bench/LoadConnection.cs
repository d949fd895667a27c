using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Bench;

/// <summary>
/// One keep-alive HTTP/1.1 connection of the load generator, with one request in flight: it writes a form
/// post and reads the whole reply (fixed length or chunked). It does far less per request than HttpClient,
/// so the service, not the generator, is what a benchmark on the same machine measures.
/// </summary>
public sealed class LoadConnection : IDisposable
{
    private static readonly byte[] HeaderEnd = "\r\n\r\n"u8.ToArray();

    private readonly Socket socket;
    private readonly string host;
    private byte[] request = new byte[4096];
    private byte[] input = new byte[64 * 1024];
    /// <summary>
    /// Holds the joined chunks of a chunked reply; a fixed-length body is returned straight from
    /// the input buffer instead.
    /// </summary>
    private byte[] body = new byte[64 * 1024];
    /// <summary>
    /// Unread bytes are input[start..end]. Parsing advances start, receiving advances end, and both
    /// carry over from one reply to the next.
    /// </summary>
    private int start, end;

    private LoadConnection(Socket socket, string host)
    {
        this.socket = socket;
        this.host = host;
    }

    /// <summary>A connection to the service at <paramref name="baseUrl"/> (http://host:port).</summary>
    public static async Task<LoadConnection> OpenAsync(string baseUrl)
    {
        var uri = new Uri(baseUrl);
        // NoDelay turns off Nagle's algorithm, so a small request is not held back waiting for an
        // acknowledgement.
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(uri.Host, uri.Port).ConfigureAwait(false);
        return new LoadConnection(socket, uri.Authority);
    }

    /// <summary>
    /// Posts the URL-encoded <paramref name="form"/> to <paramref name="path"/>, as a proxy forwarding
    /// <paramref name="client"/> when one is given; the reply's status and body (the body stays valid until the
    /// next post on this connection).
    /// </summary>
    public async Task<(int Status, ReadOnlyMemory<byte> Body)> PostAsync(string path, string form, CancellationToken cancel = default,
        string? client = null)
    {
        string forwarded = client is null ? "" : $"X-Forwarded-For: {client}\r\n";
        string head = $"POST {path} HTTP/1.1\r\nHost: {host}\r\n{forwarded}Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {form.Length}\r\n\r\n";
        int length = Encoding.ASCII.GetByteCount(head) + Encoding.ASCII.GetByteCount(form);
        if (length > request.Length)
        {
            request = new byte[length * 2];
        }
        int written = Encoding.ASCII.GetBytes(head, request);
        written += Encoding.ASCII.GetBytes(form, request.AsSpan(written));
        (int status, ReadOnlyMemory<byte> reply, bool closed) = await SendAsync(request.AsMemory(0, written), cancel).ConfigureAwait(false);
        return closed ? throw new InvalidOperationException("the service closed a keep-alive connection") : (status, reply);
    }

    /// <summary>
    /// Sends one whole request as given (any bytes, for requests no client library would write) and reads its
    /// reply; <c>Closed</c> when the service ends the connection after it.
    /// </summary>
    public async Task<(int Status, ReadOnlyMemory<byte> Body, bool Closed)> SendAsync(ReadOnlyMemory<byte> whole, CancellationToken cancel = default)
    {
        for (int sent = 0; sent < whole.Length;)
        {
            sent += await socket.SendAsync(whole[sent..], SocketFlags.None, cancel).ConfigureAwait(false);
        }
        return await ReadReplyAsync(cancel).ConfigureAwait(false);
    }

    private async Task<(int Status, ReadOnlyMemory<byte> Body, bool Closed)> ReadReplyAsync(CancellationToken cancel)
    {
        int headEnd;
        while ((headEnd = input.AsSpan(start, end - start).IndexOf(HeaderEnd)) < 0)
        {
            await FillAsync(end - start + 1, cancel).ConfigureAwait(false);
        }
        (int status, long contentLength, bool chunked, bool closed) = ParseHead(input.AsSpan(start, headEnd));
        start += headEnd + HeaderEnd.Length;

        if (!chunked)
        {
            int size = checked((int)contentLength);
            await FillAsync(size, cancel).ConfigureAwait(false);
            ReadOnlyMemory<byte> fixedBody = input.AsMemory(start, size);
            start += size;
            return (status, fixedBody, closed);
        }

        int bodyLength = 0;
        while (true)
        {
            int lineEnd;
            while ((lineEnd = input.AsSpan(start, end - start).IndexOf("\r\n"u8)) < 0)
            {
                await FillAsync(end - start + 1, cancel).ConfigureAwait(false);
            }
            ReadOnlySpan<byte> sizeText = input.AsSpan(start, lineEnd);
            int extension = sizeText.IndexOf((byte)';');
            if (!Utf8Parser.TryParse(extension < 0 ? sizeText : sizeText[..extension], out int chunk, out _, 'x'))
            {
                throw new InvalidOperationException("bad chunk size in a reply");
            }
            start += lineEnd + 2;
            // The chunk and its closing line break; the last, empty chunk ends with one more (no trailers are sent).
            await FillAsync(chunk + 2, cancel).ConfigureAwait(false);
            if (chunk == 0)
            {
                start += 2;
                return (status, body.AsMemory(0, bodyLength), closed);
            }
            if (bodyLength + chunk > body.Length)
            {
                Array.Resize(ref body, (bodyLength + chunk) * 2);
            }
            input.AsSpan(start, chunk).CopyTo(body.AsSpan(bodyLength));
            bodyLength += chunk;
            start += chunk + 2;
        }
    }

    private static (int Status, long ContentLength, bool Chunked, bool Closed) ParseHead(ReadOnlySpan<byte> head)
    {
        if (!head.StartsWith("HTTP/1.1 "u8) || head.Length < 12 || !Utf8Parser.TryParse(head.Slice(9, 3), out int status, out _))
        {
            throw new InvalidOperationException("a reply without an HTTP/1.1 status line");
        }
        long contentLength = -1;
        bool chunked = false, closed = false;
        foreach (Range line in head.Split("\r\n"u8))
        {
            ReadOnlySpan<byte> text = head[line];
            int colon = text.IndexOf((byte)':');
            if (colon < 0)
            {
                continue;
            }
            ReadOnlySpan<byte> name = text[..colon], value = text[(colon + 1)..].Trim((byte)' ');
            if (Ascii.EqualsIgnoreCase(name, "Content-Length"u8) && Utf8Parser.TryParse(value, out long parsed, out _))
            {
                contentLength = parsed;
            }
            else if (Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8))
            {
                chunked = Ascii.EqualsIgnoreCase(value, "chunked"u8);
            }
            else if (Ascii.EqualsIgnoreCase(name, "Connection"u8) && Ascii.EqualsIgnoreCase(value, "close"u8))
            {
                closed = true;
            }
        }
        if (!chunked && contentLength < 0)
        {
            throw new InvalidOperationException("a reply with neither a length nor chunks");
        }
        return (status, contentLength, chunked, closed);
    }

    /// <summary>Reads until at least <paramref name="count"/> unread bytes are in the buffer.</summary>
    private async ValueTask FillAsync(int count, CancellationToken cancel)
    {
        // When the wanted bytes would run past the buffer's end, the unread ones move to the
        // front. With start at 60000, a count of 6000 would reach 66000 of 65536, so they move
        // within the same array; a new array is made only if count alone exceeds the buffer.
        if (start + count > input.Length)
        {
            byte[] target = count > input.Length ? new byte[count * 2] : input;
            Buffer.BlockCopy(input, start, target, 0, end - start);
            (input, end, start) = (target, end - start, 0);
        }
        // A receive may bring more than count; the surplus stays buffered for the next step. The
        // check above leaves room for count bytes, so the receive buffer is never empty and a
        // result of 0 means the peer closed.
        while (end - start < count)
        {
            int read = await socket.ReceiveAsync(input.AsMemory(end), SocketFlags.None, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                throw new InvalidOperationException("the service closed the connection mid-reply");
            }
            end += read;
        }
    }

    public void Dispose() => socket.Dispose();
}
