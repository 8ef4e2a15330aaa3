#version 330
// Plain sprite vertices.
#include "../Sprites/Default.vs"
