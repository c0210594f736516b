/*
 * Holds the reset page and its script as two constants, which PasswordResetEndpoints serves at
 * /reset and /reset.js. The markup only lays out the form; the script finds the elements by id,
 * checks the input and talks to /v1/password-resets/complete. The two have to change together, and
 * in step with the Content-Security-Policy sent with them.
 */
namespace Tidewrack.Backend.Api;

/// <summary>
/// The page a reset link opens. The token travels in the link's fragment, which browsers never
/// send to a server, so it stays out of access logs; the script posts it with the new password.
/// </summary>
internal static class ResetPage
{
    /// <summary>
    /// The script tag stands after the form because the script looks up its elements as soon as it
    /// runs. It relies on the ids form, password, again and message, and sets the classes error and
    /// done on the message. The minimum of 6 characters is repeated in the label, both inputs and
    /// the script.
    /// </summary>
    public const string Html = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Tidewrack: new password</title>
        <style>
        body { font-family: sans-serif; background: #0e3a53; color: #f2efe6; display: flex; justify-content: center; padding-top: 10vh; }
        main { background: #15506f; padding: 2em 2.5em; border-radius: 12px; width: 22em; box-shadow: 0 6px 24px rgba(0,0,0,.35); }
        h1 { font-size: 1.4em; margin-top: 0; }
        label { display: block; margin: 1em 0 .3em; }
        input { width: 100%; box-sizing: border-box; padding: .6em; border-radius: 6px; border: 1px solid #7fb2c9; font-size: 1em; }
        button { margin-top: 1.4em; width: 100%; padding: .7em; border: 0; border-radius: 6px; background: #f0a23b; color: #1b1b1b; font-size: 1em; font-weight: bold; cursor: pointer; }
        #message { margin-top: 1em; min-height: 1.2em; }
        .error { color: #ffb3a7; } .done { color: #b9f3b0; }
        </style>
        </head>
        <body>
        <main>
        <h1>Choose a new password</h1>
        <form id="form">
        <label for="password">New password (6 or more characters)</label>
        <input id="password" type="password" autocomplete="new-password" minlength="6" required>
        <label for="again">The same password again</label>
        <input id="again" type="password" autocomplete="new-password" minlength="6" required>
        <button type="submit">Set password</button>
        </form>
        <p id="message" role="status"></p>
        </main>
        <script src="/reset.js"></script>
        </body>
        </html>
        """;

    /// <summary>
    /// The token must be read before replaceState, which drops the fragment from the address bar
    /// and the history entry; a reload afterwards finds no token and shows the incomplete-link
    /// message. The JSON content type is needed because RequireJson refuses others. An ok status
    /// hides the form, another status shows the message field of the JSON answer, and a failed
    /// connection ends in the catch.
    /// </summary>
    public const string Script = """
        "use strict";
        (function () {
          var token = new URLSearchParams(location.hash.slice(1)).get("token");
          history.replaceState(null, "", location.pathname);
          var form = document.getElementById("form");
          var message = document.getElementById("message");
          function show(text, kind) { message.textContent = text; message.className = kind; }
          if (!token) { show("This link is not complete. Open the link from the mail again.", "error"); form.hidden = true; return; }
          form.addEventListener("submit", function (e) {
            e.preventDefault();
            var password = document.getElementById("password").value;
            if (password.length < 6) { show("The password must have 6 or more characters.", "error"); return; }
            if (password !== document.getElementById("again").value) { show("The two passwords differ.", "error"); return; }
            fetch("/v1/password-resets/complete", {
              method: "POST",
              headers: { "Content-Type": "application/json" },
              body: JSON.stringify({ token: token, password: password })
            }).then(function (r) {
              if (r.ok) { form.hidden = true; show("Your password is set. Sign in with it in the game.", "done"); return; }
              return r.json().then(function (b) { show(b.message || "The password could not be set.", "error"); });
            }).catch(function () { show("The server could not be reached. Try again.", "error"); });
          });
        })();
        """;
}
