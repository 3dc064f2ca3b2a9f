-- Every room, for a master's copy that starts or lost its feed. Returns {sequence, entry...}.
local out = { redis.call('GET', P .. 'seq') or '0' }
for _, name in ipairs(redis.call('SMEMBERS', P .. 'rooms')) do
  local e = entry(name)
  if e then
    table.insert(out, e)
  end
end
return out
