/*
 * Checks that RequestForm keeps two views of a request, the fields to post with their real values
 * and a log copy with the secret ones masked, and that it masks the same kind of values in the
 * text of a reply before logging.
 */
using Kesto.Json;

/// <summary>What the request log may show of a save-transfer request and its reply.</summary>
public class RequestLogTests
{
    [Fact]
    public void PasswordsTheGenerateIdAndTheDocumentArePostedAsTheyAreButLoggedMasked()
    {
        // Names and values alternate in one flat array. Both spellings of the generate id must be
        // masked, while uid and Name stay readable.
        var built = RequestForm.Build(["uid", "u1", "Name", "abcd", "password", "old1", "newPassword", "new1", "data", "{\"Gold\":3}",
            "generateId", "g1", "generate_id", "g2"])!.Value;

        Assert.Equal(["u1", "abcd", "old1", "new1", "{\"Gold\":3}", "g1", "g2"], built.Fields.Select(f => f.Value));
        Assert.Equal(["u1", "abcd", RequestForm.Masked, RequestForm.Masked, RequestForm.Masked, RequestForm.Masked, RequestForm.Masked],
            built.Log.Select(f => f.Value));
    }

    /// <summary>
    /// Masking needs a whole property name: "data" as a value and settingData stay. Escaped quotes
    /// do not end a masked string, and spacing around the colon survives.
    /// </summary>
    [Theory]
    [InlineData("{\"takeover\":{\"name\":\"abcd\",\"password\":\"p\",\"data\":\"{\\\"Gold\\\":3}\"},\"eof\":true}",
        "{\"takeover\":{\"name\":\"abcd\",\"password\":\"********\",\"data\":\"********\"},\"eof\":true}")]
    [InlineData("{\"data\" : \"a \\\"quoted\\\" text\", \"error\":\"\"}", "{\"data\" : \"********\", \"error\":\"\"}")]
    [InlineData("{\"name\":\"data\",\"settingData\":\"x\"}", "{\"name\":\"data\",\"settingData\":\"x\"}")]
    [InlineData("not json \"data\":\"x", "not json \"data\":\"x")]
    [InlineData("{\"user\":{\"id\":1,\"generateId\":\"ab12\",\"publicId\":\"cd34\"}}",
        "{\"user\":{\"id\":1,\"generateId\":\"********\",\"publicId\":\"cd34\"}}")]
    public void AReplyIsLoggedWithItsSecretStringsMasked(string reply, string logged) =>
        Assert.Equal(logged, RequestForm.MaskReply(reply));
}
