/*
 * Chooses whether a scene load first unloads the loaded scenes and becomes active, or just adds
 * one.
 */
using Quor.Engine.Objects;

namespace Quor.Engine.Scenes;

public enum LoadMode { Single, Additive }
