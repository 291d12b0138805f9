namespace Vexmoor.Server;

/// <summary>How to start a <see cref="GameServerHost"/>.</summary>
public sealed class GameServerOptions
{
    /// <summary>Addresses to listen on, separated by ';'. Port 0 takes a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>SQLite database file; created when missing. Ignored when PostgreSQL is chosen.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>When set (here or in the settings), PostgreSQL is the store instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Folder served under GET /cdn/&lt;project&gt;/&lt;file&gt;; no folder, no content.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Optional JSON settings file, read at start into <see cref="Settings"/>.</summary>
    public string? SettingsPath { get; set; }

    public ServerSettings Settings { get; set; } = new();

    /// <summary>Receives one line per request (route, uid, status) and the server's notices. Null: silent.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The server's clock (tokens expire by it); tests replace it.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}
