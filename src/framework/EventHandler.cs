using Quadrelle.Platform;

namespace ferrix;

/// <summary>Receives an event: its id and the payload array the sender passed.</summary>
public delegate void EventHandler(string eventId, object[] data);
