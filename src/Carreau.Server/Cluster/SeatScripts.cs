namespace Carreau.Server.Cluster;

/// <summary>
/// The Lua scripts that hand out seats. Redis runs each one whole before any other command, so two joiners never
/// take one seat and a room is never given more players than it holds.
///
/// Keys (all under the store's prefix, passed as ARGV[1]):
///   room:NAME          hash: node, version, size, taken (players seated plus seats held for players on their way), seq,
///                      and for a private room (named by its code) private = 1 and retire = how long its code is remembered;
///                      ranked = 1 for a room the ranked pairing made (never open to others, see RankedScripts)
///   retired:CODE       the code of a closed private room, expiring when it may be handed out again
///   rooms:NODE         set of the rooms listed for a node, so a dead node's rooms can all be dropped
///   open:VERSION:SIZE  sorted set of rooms with a free seat, by seq (the oldest first)
///   holds              sorted set: seat token → the time the hold expires
///   holdrooms          hash: seat token → room name
///   seq                counter giving rooms their order
///   tries:ADDRESS / tries  hash: tokens, at: the room-code tries of one address and of everyone (token buckets)
///   node:ID / nodes    the node registry (see NodeRegistry)
/// A room whose node has no live entry is dropped when met, never handed out; a node found dead has all its
/// rooms dropped, so nothing of it stays in Redis.
/// </summary>
internal static class SeatScripts
{
    internal const string Common = """
        local P = ARGV[1]
        local function roomKey(name) return P .. 'room:' .. name end
        local function openKey(version, size) return P .. 'open:' .. version .. ':' .. size end
        local function alive(node) return redis.call('EXISTS', P .. 'node:' .. node) == 1 end
        local function drop(name)
          local r = redis.call('HMGET', roomKey(name), 'version', 'size', 'node')
          if r[1] then redis.call('ZREM', openKey(r[1], r[2]), name) end
          if r[3] then redis.call('SREM', P .. 'rooms:' .. r[3], name) end
          redis.call('DEL', roomKey(name))
        end
        local function bury(node)
          for _, name in ipairs(redis.call('SMEMBERS', P .. 'rooms:' .. node)) do drop(name) end
          redis.call('DEL', P .. 'rooms:' .. node)
          redis.call('SREM', P .. 'nodes', node)
        end
        local function release(name)
          local key = roomKey(name)
          local r = redis.call('HMGET', key, 'node', 'version', 'size', 'seq', 'private', 'retire', 'ranked')
          if not r[1] then return end
          local taken = redis.call('HINCRBY', key, 'taken', -1)
          if taken <= 0 then
            drop(name)
            if r[5] == '1' then redis.call('SET', P .. 'retired:' .. name, 1, 'PX', r[6]) end
          elseif r[5] ~= '1' and r[7] ~= '1' and alive(r[1]) then redis.call('ZADD', openKey(r[2], r[3]), 'NX', r[4], name) end
        end
        -- Holds not claimed in time give their seat back, a few per call so no call grows long.
        -- Redis's own clock, so nodes whose clocks differ still agree on when a hold ends.
        local function now()
          local t = redis.call('TIME')
          return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        end
        local function sweep(time)
          for _, token in ipairs(redis.call('ZRANGEBYSCORE', P .. 'holds', '-inf', time, 'LIMIT', 0, 64)) do
            local name = redis.call('HGET', P .. 'holdrooms', token)
            redis.call('ZREM', P .. 'holds', token)
            redis.call('HDEL', P .. 'holdrooms', token)
            if name then release(name) end
          end
        end
        -- A seat in the room on that node for the bearer of the token: held until claimed unless the node is this one.
        local function seat(name, node, self, time, holdMs, token, created)
          local nodeKey = P .. 'node:' .. node
          -- Counted at once, so a burst of joiners spreads before the next heartbeat reports the real load.
          redis.call('HINCRBY', nodeKey, 'players', 1)
          if node == self then return {name, node, '', created} end
          redis.call('ZADD', P .. 'holds', time + tonumber(holdMs), token)
          redis.call('HSET', P .. 'holdrooms', token, name)
          return {name, node, redis.call('HGET', nodeKey, 'address'), created}
        end
        """;

    /// <summary>
    /// ARGV: prefix, this node, game version, room size, hold ms, seat token, name for a new room.
    /// Takes a seat in the oldest open room of that version and size on a live node; with none, opens a room on the
    /// live node with the fewest players (this one on a tie). Returns {room, node, address, created}, address empty
    /// when the seat is on this node (no hold: the player sits down at once); false when no node is live.
    /// </summary>
    public const string TakeRandom = Common + "\n" + """
        local self, version, size, time = ARGV[2], ARGV[3], tonumber(ARGV[4]), now()
        sweep(time)
        local open = openKey(version, size)
        while true do
          local name = redis.call('ZRANGE', open, 0, 0)[1]
          if not name then break end
          local r = redis.call('HMGET', roomKey(name), 'node', 'taken', 'size')
          if not r[1] then redis.call('ZREM', open, name)
          elseif not alive(r[1]) then drop(name)
          elseif tonumber(r[2]) >= tonumber(r[3]) then redis.call('ZREM', open, name)
          else
            local taken = redis.call('HINCRBY', roomKey(name), 'taken', 1)
            if taken >= tonumber(r[3]) then redis.call('ZREM', open, name) end
            return seat(name, r[1], self, time, ARGV[5], ARGV[6], 0)
          end
        end
        local best, least
        for _, node in ipairs(redis.call('SMEMBERS', P .. 'nodes')) do
          local players = redis.call('HGET', P .. 'node:' .. node, 'players')
          if not players then bury(node)
          else
            players = tonumber(players)
            if not best or players < least or (players == least and node == self) then best, least = node, players end
          end
        end
        if not best then return false end
        local name = ARGV[7]
        local seq = redis.call('INCR', P .. 'seq')
        redis.call('HSET', roomKey(name), 'node', best, 'version', version, 'size', size, 'taken', 1, 'seq', seq)
        redis.call('SADD', P .. 'rooms:' .. best, name)
        if size > 1 then redis.call('ZADD', open, seq, name) end
        return seat(name, best, self, time, ARGV[5], ARGV[6], 1)
        """;

    /// <summary>
    /// The start of a script given a room code (ARGV as <see cref="TakeByCode"/>'s up to the tries' budgets): spends a try
    /// of the address and one of everyone's, whatever comes next, answering {"toomany"} past either.
    /// </summary>
    internal const string CodeTries = """
        local self, code, version, time = ARGV[2], ARGV[3], ARGV[4], now()
        -- A token bucket in a hash, gone once it would be whole again; a try refused sets it back, down to -debt.
        local function spend(key, burst, refill, debt)
          local b = redis.call('HMGET', key, 'tokens', 'at')
          local tokens = math.min(burst, (tonumber(b[1]) or burst) + (time - (tonumber(b[2]) or time)) / refill)
          local granted = tokens >= 1
          if granted then tokens = tokens - 1 elseif debt > 0 then tokens = math.max(-debt, tokens - 1) end
          redis.call('HSET', key, 'tokens', tostring(tokens), 'at', time)
          redis.call('PEXPIRE', key, math.ceil((burst - tokens) * refill) + 1)
          return granted
        end
        local mine = spend(P .. 'tries:' .. ARGV[7], tonumber(ARGV[8]), tonumber(ARGV[9]), tonumber(ARGV[10]))
        if not mine or not spend(P .. 'tries', tonumber(ARGV[11]), tonumber(ARGV[12]), 0) then return {'toomany'} end
        """;

    /// <summary>
    /// ARGV: prefix, this node, code, game version, hold ms, seat token, the player's address, then the tries'
    /// budgets: an address's burst, refill ms and debt, everyone's burst and refill ms. Every call spends a try of
    /// the address and one of everyone's, whatever the answer; past either it answers {"toomany"}. Else a seat in
    /// the private room of that code on a live node, as <see cref="TakeRandom"/> gives one, or {reason}:
    /// "unknown", "expired" (closed, or its node is gone) or "full".
    /// </summary>
    public const string TakeByCode = Common + "\n" + CodeTries + "\n" + """
        sweep(time)
        local key = roomKey(code)
        local r = redis.call('HMGET', key, 'node', 'version', 'size', 'taken', 'private')
        if not r[1] or r[5] ~= '1' or r[2] ~= version then
          if redis.call('EXISTS', P .. 'retired:' .. code) == 1 then return {'expired'} end
          return {'unknown'}
        end
        if not alive(r[1]) then drop(code); return {'expired'} end
        if tonumber(r[4]) >= tonumber(r[3]) then return {'full'} end
        redis.call('HINCRBY', key, 'taken', 1)
        return seat(code, r[1], self, time, ARGV[5], ARGV[6], 0)
        """;

    /// <summary>
    /// ARGV: prefix, seat token, this node. Turns a hold for a room on this node into a seated player.
    /// Returns {room, version, size, private, ranked}; false for an unknown or expired token or one held on another node.
    /// </summary>
    public const string Claim = Common + "\n" + """
        local name = redis.call('HGET', P .. 'holdrooms', ARGV[2])
        if not name then return false end
        local r = redis.call('HMGET', roomKey(name), 'node', 'version', 'size', 'private', 'ranked')
        if r[1] ~= ARGV[3] then return false end
        redis.call('ZREM', P .. 'holds', ARGV[2])
        redis.call('HDEL', P .. 'holdrooms', ARGV[2])
        return {name, r[2], r[3], r[4] or '0', r[5] or '0'}
        """;

    /// <summary>ARGV: prefix, room. A seated player left, or a seat handed out here went unused: the seat is free again.</summary>
    public const string Release = Common + "\n" + """
        release(ARGV[2])
        return 0
        """;

    /// <summary>
    /// ARGV: prefix, this node, room, version, size, players seated, private (1 or 0), ms a closed code is remembered,
    /// ranked (1 or 0). Lists a room of this node as it stands here: a room opened here, or every room again after
    /// Redis lost them. A public room is open to random joiners while a seat is free; a ranked one never is. Returns 0 when a live node holds that name
    /// already (two nodes drew the same private code), and leaves that room alone.
    /// </summary>
    public const string Publish = Common + "\n" + """
        local name, version, size, players = ARGV[3], ARGV[4], tonumber(ARGV[5]), tonumber(ARGV[6])
        local key = roomKey(name)
        local owner = redis.call('HGET', key, 'node')
        if owner and owner ~= ARGV[2] and alive(owner) then return 0 end
        local seq = redis.call('HGET', key, 'seq') or redis.call('INCR', P .. 'seq')
        redis.call('HSET', key, 'node', ARGV[2], 'version', version, 'size', size, 'taken', players, 'seq', seq,
          'private', ARGV[7], 'retire', ARGV[8], 'ranked', ARGV[9])
        redis.call('SADD', P .. 'rooms:' .. ARGV[2], name)
        if players < size and ARGV[7] ~= '1' and ARGV[9] ~= '1' then redis.call('ZADD', openKey(version, size), seq, name)
        else redis.call('ZREM', openKey(version, size), name) end
        return 1
        """;
}
