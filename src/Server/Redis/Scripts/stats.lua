-- A master's heartbeat with its counts. ARGV: master, ttl ms, address ('' for none), then field and count in pairs.
-- Returns {lost, addresses of the masters alive, {field, summed count of the other masters, ...}}; lost is 1 when
-- Redis no longer knew this master, which then tells its presence anew.
local me = ARGV[2]
redis.call('SET', P .. 'master:' .. me .. ':alive', ARGV[4], 'PX', ARGV[3])
redis.call('SADD', P .. 'masters', me)
local lost = 0
if redis.call('EXISTS', P .. 'master:' .. me .. ':mark') == 0 then
  redis.call('SET', P .. 'master:' .. me .. ':mark', 1)
  lost = 1
end
local stats = P .. 'master:' .. me .. ':stats'
redis.call('DEL', stats)
for i = 5, #ARGV, 2 do
  redis.call('HSET', stats, ARGV[i], ARGV[i + 1])
end
local addresses, sums, order = {}, {}, {}
for _, m in ipairs(redis.call('SMEMBERS', P .. 'masters')) do
  local address = redis.call('GET', P .. 'master:' .. m .. ':alive')
  if address then
    if address ~= '' then
      table.insert(addresses, address)
    end
    if m ~= me then
      local kv = redis.call('HGETALL', P .. 'master:' .. m .. ':stats')
      for i = 1, #kv, 2 do
        if not sums[kv[i]] then
          sums[kv[i]] = 0
          table.insert(order, kv[i])
        end
        sums[kv[i]] = sums[kv[i]] + tonumber(kv[i + 1])
      end
    end
  end
end
local counts = {}
for _, f in ipairs(order) do
  table.insert(counts, f)
  table.insert(counts, sums[f])
end
return { lost, addresses, counts }
