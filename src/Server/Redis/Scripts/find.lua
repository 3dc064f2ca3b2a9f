-- ARGV: user ids. Returns 1 for each user on a master that is alive, else 0.
local out = {}
for i = 2, #ARGV do
  local online = 0
  for _, m in ipairs(redis.call('HKEYS', P .. 'presence:' .. ARGV[i])) do
    if redis.call('EXISTS', P .. 'master:' .. m .. ':alive') == 1 then
      online = 1
      break
    end
  end
  table.insert(out, online)
end
return out
