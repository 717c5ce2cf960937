/*
 * Two choices of coordinate frame, with World as the default value.
 */
namespace HushHouse.Engine;

public enum Space { World, Self }
