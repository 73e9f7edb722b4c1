namespace QelLibs;

/// <summary>The game worlds that a player can join.</summary>
public struct ServerList
{
    public int last_world_id;
    public List<ServerInfo>? server_infos;
    public string? message;
}
