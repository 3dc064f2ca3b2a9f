namespace Splashmoor.Server.Rooms;

/// <summary>Whether one more player fits, counting inactive players and the places held for expected users.</summary>
internal static class RoomCapacity
{
    public const int Unlimited = 255;

    public static bool IsFull(byte maxPlayers, int takenSlots, IReadOnlyCollection<string> expectedUsers, Func<string, bool> isPresent, string joinerUserId)
    {
        var limit = maxPlayers == 0 ? Unlimited : maxPlayers;
        var joinerExpected = false;
        var held = 0;
        foreach (var user in expectedUsers)
        {
            if (user == joinerUserId)
            {
                joinerExpected = true;
            }
            else if (!isPresent(user))
            {
                held++;
            }
        }

        // An expected user takes the place held for it.
        return joinerExpected ? takenSlots >= limit : takenSlots + held >= limit;
    }
}
