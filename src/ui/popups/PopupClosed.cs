using Quadrelle.Platform;

namespace ferrix;

/// <summary>The result callback of a popup: dismissed or not, and what the popup hands back.</summary>
public delegate void PopupClosed(bool cancelled, object[]? outData);
