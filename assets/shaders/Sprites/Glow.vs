#version 330
// The sprite vertices of the default shader.
#include "Default.vs"
