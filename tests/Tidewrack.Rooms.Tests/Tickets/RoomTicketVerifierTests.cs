/*
 * Checks what RoomTicketVerifier makes of a ticket: the identity it reads from a good one and the
 * CloseReason it gives for a bad one. TestTickets supplies both sides, signing tickets and
 * offering a Verifier for its own key, while two tests build a verifier themselves to vary the key
 * format or the signature encoding. The verifiers and the tickets share one clock, and xUnit makes
 * a new instance of the class for each case, so neither keys nor time carry over.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Tests.Support;
using Tidewrack.Rooms.Tickets;

namespace Tidewrack.Rooms.Tests.Tickets;

public sealed class RoomTicketVerifierTests : IDisposable
{
    private readonly ManualClock _time = new();
    private readonly TestTickets _tickets;

    public RoomTicketVerifierTests()
    {
        _tickets = new TestTickets(_time);
    }

    public void Dispose() => _tickets.Dispose();

    [Fact]
    public void A_ticket_signed_by_the_account_service_names_the_account_and_its_display_name()
    {
        var check = _tickets.Verifier.Verify(_tickets.Issue("uid-1", "Mira"));
        Assert.True(check.IsValid);
        Assert.Equal(new TicketIdentity("uid-1", "Mira"), check.Identity);
    }

    /// <summary>
    /// SignRaw signs the payload as written, so the case decides which fields exist. Without srv
    /// the server comes back as an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("""{"uid":"u","name":"x","aud":"rooms","exp":9999999999,"jti":"t1"}""", "")]
    [InlineData("""{"uid":"u","name":"x","aud":"rooms","exp":9999999999,"jti":"t2","srv":"rooms-b"}""", "rooms-b")]
    public void A_ticket_says_which_room_server_it_is_for_when_it_names_one(string payload, string server) =>
        Assert.Equal(server, _tickets.Verifier.Verify(_tickets.SignRaw(payload)).Identity!.Server);

    /// <summary>
    /// Covers no dot, too many dots, an empty segment on either side, and two segments made of
    /// characters outside the base64url alphabet.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-dot")]
    [InlineData("a.b.c")]
    [InlineData(".abc")]
    [InlineData("abc.")]
    [InlineData("!!!.???")]
    public void A_ticket_that_is_not_two_base64url_segments_is_malformed(string ticket) =>
        Assert.Equal(CloseReason.TicketMalformed, _tickets.Verifier.Verify(ticket).Refusal);

    /// <summary>
    /// The signature is good in these cases, so the refusal can come from the payload alone: uid
    /// missing or empty, name missing, exp as text, an array for an object, cut-off JSON and an
    /// overlong srv.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"x","aud":"rooms","exp":9999999999}""")]
    [InlineData("""{"uid":"","name":"x","aud":"rooms","exp":9999999999}""")]
    [InlineData("""{"uid":"u","aud":"rooms","exp":9999999999}""")]
    [InlineData("""{"uid":"u","name":"x","aud":"rooms","exp":"soon"}""")]
    [InlineData("""["uid"]""")]
    [InlineData("""{"uid":"u",""")]
    [InlineData("{\"uid\":\"u\",\"name\":\"x\",\"aud\":\"rooms\",\"exp\":9999999999,\"srv\":\"rrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrr\"}")]
    public void A_well_signed_ticket_with_a_bad_payload_is_malformed(string payload) =>
        Assert.Equal(CloseReason.TicketMalformed, _tickets.Verifier.Verify(_tickets.SignRaw(payload)).Refusal);

    [Fact]
    public void A_ticket_signed_by_another_key_or_altered_is_badly_signed()
    {
        // It shares the clock, so the key is what differs and expiry cannot be the cause.
        using var other = new TestTickets(_time);
        Assert.Equal(CloseReason.TicketBadSignature, _tickets.Verifier.Verify(other.Issue("uid-1", "Mira")).Refusal);

        var genuine = _tickets.Issue("uid-1", "Mira");
        var forgedPayload = Base64Url.EncodeToString(Encoding.UTF8.GetBytes("""{"uid":"uid-admin","name":"Mira","aud":"rooms","exp":9999999999}"""));
        // The slice starts at the dot, so the new payload is followed by the separator and the
        // signature made for the old payload.
        var forged = forgedPayload + genuine[genuine.IndexOf('.', StringComparison.Ordinal)..];
        Assert.Equal(CloseReason.TicketBadSignature, _tickets.Verifier.Verify(forged).Refusal);
    }

    [Fact]
    public void A_ticket_for_another_audience_is_refused() =>
        Assert.Equal(CloseReason.TicketWrongAudience, _tickets.Verifier.Verify(_tickets.Issue("uid-1", "Mira", audience: "db")).Refusal);

    /// <summary>
    /// Brackets the allowance: a ticket that ran out 4 seconds ago still passes, one that ran out 6
    /// seconds ago does not.
    /// </summary>
    [Theory]
    [InlineData(-4, true)]
    [InlineData(-6, false)]
    [InlineData(-31, false)]
    [InlineData(59, true)]
    public void An_expired_ticket_is_refused_after_five_seconds_of_clock_skew(int expiresInSeconds, bool valid)
    {
        var check = _tickets.Verifier.Verify(_tickets.Issue("uid-1", "Mira", expiresIn: TimeSpan.FromSeconds(expiresInSeconds)));
        Assert.Equal(valid, check.IsValid);
        if (!valid)
        {
            Assert.Equal(CloseReason.TicketExpired, check.Refusal);
        }
    }

    [Fact]
    public void The_verifier_reads_the_public_key_as_the_account_service_serves_it()
    {
        var pem = _tickets.PublicKey.ExportSubjectPublicKeyInfoPem();
        var verifier = RoomTicketVerifier.FromPublicKeyPem(pem, _time);
        Assert.True(verifier.Verify(_tickets.Issue("uid-2", "Olek")).IsValid);
    }

    [Fact]
    public void A_signature_in_the_der_form_instead_of_r_and_s_is_refused()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var seg1 = Base64Url.EncodeToString("""{"uid":"u","name":"x","aud":"rooms","exp":9999999999}"""u8);
        var der = key.SignData(Encoding.ASCII.GetBytes(seg1), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        // The verifier holds the very key that signed, so the encoding is the one thing wrong: DER
        // wraps r and s in a sequence, where P-256 otherwise gives 64 plain bytes.
        var verifier = new RoomTicketVerifier(key, _time);
        Assert.False(verifier.Verify(seg1 + "." + Base64Url.EncodeToString(der)).IsValid);
    }
}
