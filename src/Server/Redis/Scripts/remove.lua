-- ARGV: gs, name. Only the game server that hosts the room removes it.
if redis.call('HGET', P .. 'room:' .. ARGV[3], 'gs') == ARGV[2] then
  drop(ARGV[3])
end
return 0
