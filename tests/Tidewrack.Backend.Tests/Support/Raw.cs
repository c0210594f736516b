/*
 * Sends one hand-made HTTP request and returns the status, the error code from a JSON body, if
 * any, and the response itself. It also checks the shape of each error it reads, so tests that use
 * it cover that as well.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>Plain HTTP calls with exactly the body and token a test gives, for what the client would never send.</summary>
public static class Raw
{
    public static async Task<(int Status, string? Code, HttpResponseMessage Response)> SendAsync(
        HttpClient http, HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The response is handed to the caller undisposed, so its headers and content can still be
        // examined.
        var response = await http.SendAsync(request);
        string? code = null;
        var text = await response.Content.ReadAsStringAsync();
        // Other content, such as an empty body or a JSON array, leaves the code null instead of
        // failing to parse.
        if (response.Content.Headers.ContentType?.MediaType == "application/json" && text.StartsWith('{'))
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.TryGetProperty("error", out var error))
            {
                code = error.GetString();
                // An error must come with a message for people; GetProperty throws if the field is
                // missing altogether.
                Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("message").GetString()));
            }
        }
        return ((int)response.StatusCode, code, response);
    }
}
