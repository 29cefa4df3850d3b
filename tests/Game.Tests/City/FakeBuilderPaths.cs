using Castellan.Engine;
using Castellan.Game.City;

namespace Castellan.Game.Tests.City;

/// <summary>Builders that walk nowhere: each trip is noted, and arrives when the test calls its <c>Arrive</c>.</summary>
public sealed class FakeBuilderPaths : IBuilderPaths
{
    public readonly List<(string Id, Vector3Int Start, Vector3Int End, Action Arrive)> Trips = new();
    public readonly List<string> Removed = new();
    public void StartPath(string tripId, Vector3Int start, Vector3Int end, BoundsInt targetArea, Transform? parent, Action onArrival) => Trips.Add((tripId, start, end, onArrival));
    public void RemovePath(string tripId) => Removed.Add(tripId);
}
