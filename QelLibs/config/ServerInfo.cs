namespace QelLibs;

/// <summary>One game world of a <see cref="ServerList"/>.</summary>
public struct ServerInfo
{
    public string? address;
    public int world_id;
    public string? server_status;
    public string? server_name;
}
