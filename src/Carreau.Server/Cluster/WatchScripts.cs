namespace Carreau.Server.Cluster;

/// <summary>The Lua script that finds where a private game is watched from (keys as in <see cref="SeatScripts"/>).</summary>
internal static class WatchScripts
{
    /// <summary>
    /// ARGV as <see cref="SeatScripts.TakeByCode"/>'s (the hold and token unused). Spends the tries as joining by code
    /// does, then answers {code, address} of the live node holding the private room of that code and version (address
    /// empty: this node), or {reason}: "toomany", "unknown" or "expired". Takes no seat: spectators hold none.
    /// </summary>
    public const string FindByCode = SeatScripts.Common + "\n" + SeatScripts.CodeTries + "\n" + """
        local r = redis.call('HMGET', roomKey(code), 'node', 'version', 'private')
        if not r[1] or r[3] ~= '1' or r[2] ~= version then
          if redis.call('EXISTS', P .. 'retired:' .. code) == 1 then return {'expired'} end
          return {'unknown'}
        end
        if not alive(r[1]) then drop(code); return {'expired'} end
        if r[1] == self then return {code, ''} end
        return {code, redis.call('HGET', P .. 'node:' .. r[1], 'address')}
        """;
}
