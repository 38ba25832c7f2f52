/*
 * Names four states with explicit values from 0 to 3.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

public enum WindowStateEnum { MekkanBay = 0, Loading = 1, Planet = 2, Unloading = 3 }
