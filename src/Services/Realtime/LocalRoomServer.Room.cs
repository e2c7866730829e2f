/*
 * Ties rooms and peers together from both ends: joining sets a session's Room and adds it to that
 * room's Members, and leaving undoes both.
 */
using LiteNetLib;

namespace CrashCourse.Services;

public sealed partial class LocalRoomServer
{
    private sealed class Room
    {
        public Room(string name, int maxPlayers)
        {
            Name = name;
            MaxPlayers = maxPlayers;
        }

        public string Name { get; }

        public int MaxPlayers { get; }

        public int NextActorNumber { get; set; } = 1;

        public List<Session> Members { get; } = new();
    }

    // One connected peer: its room and actor number, and the faults already logged for it.
    private sealed class Session
    {
        public Session(NetPeer peer)
        {
            Peer = peer;
            Address = peer.ToString() ?? "a peer";
        }

        public NetPeer Peer { get; }

        public string Address { get; }

        public Room? Room { get; set; }

        public int ActorNumber { get; set; }

        /// <summary>
        /// A field, not a property: MarkFirst changes the struct in place, and on a property's copy
        /// the mark would be lost.
        /// </summary>
        public RealtimeFaultMarks Faults;
    }
}
