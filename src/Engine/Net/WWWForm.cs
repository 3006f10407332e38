/*
 * Collects named text fields and binary parts, and turns them into one HTTP body when
 * UnityWebRequest.Post calls ToContent. A single binary part is enough to switch the whole body to
 * multipart. The body is built at that call, so fields added later are not in that request.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Brazenwings.Engine;

/// <summary>
/// Form fields for a POST: sent URL-encoded, or as multipart when binary data was added.
/// Numbers are written in the invariant culture.
/// </summary>
public sealed class WWWForm
{
    /// <summary>
    /// A list, so repeated names are all sent, in the order added.
    /// </summary>
    readonly List<(string Name, string Value)> fields = [];
    readonly List<(string Name, byte[] Data, string FileName, string MimeType)> files = [];

    public void AddField(string fieldName, string? value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        fields.Add((fieldName, value ?? ""));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// "R" writes enough digits to read the same float back.
    /// </summary>
    public void AddField(string fieldName, float value) => AddField(fieldName, value.ToString("R", CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        // The array is not copied here. A field "avatar" without a file name is sent as
        // "avatar.dat".
        files.Add((fieldName, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));
    }

    public IReadOnlyList<(string Name, string Value)> Fields => fields;

    /// <summary>The body as it will be sent when there is no binary data.</summary>
    public byte[] data => Encoding.ASCII.GetBytes(UrlEncoded());

    internal HttpContent ToContent()
    {
        if (files.Count == 0)
        {
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(UrlEncoded()));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            return content;
        }
        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in fields) multipart.Add(new StringContent(value, Encoding.UTF8), name);
        foreach (var (name, bytes, fileName, mime) in files)
        {
            var part = new ByteArrayContent(bytes);
            // A malformed MIME type throws here, not in AddBinaryData.
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(mime);
            multipart.Add(part, name, fileName);
        }
        return multipart;
    }

    /// <summary>
    /// Escaping leaves only ASCII, so the ASCII encoding loses nothing: "a b" with "1&amp;2"
    /// becomes a%20b=1%262.
    /// </summary>
    string UrlEncoded() =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));
}
